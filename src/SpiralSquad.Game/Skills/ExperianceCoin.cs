using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// An experience crystal: grows in, is removed when the squad is far, flies to the squad when it is near,
/// and is collected on arrival or on touching a player bot. A crystal of a level comes from a pool of its
/// template under the object it hangs from, and goes back there when it is collected or left behind.
/// </summary>
public class ExperianceCoin : Behaviour, IReusable
{
    const float GrowSeconds = 0.2f;
    const float GrowStart = 0.1f;
    const float ArrivedDistance = 1f;
    const float FullBar = 100f;

    public float distanceDestroy = 30f;
    public float distanceToCollect = 7f;
    public float speedMove = 10f;
    [NonSerialized] public Coroutine? moveCollectCoroutine;

    bool collected;
    // Made with the crystal, so the flight that starts in a later frame allocates nothing.
    ReusableRoutine? moveCollectAnimation;
    LifeRoutine? grow;
    Vector3 grownScale;
    float growTime;

    protected override void Awake()
    {
        moveCollectAnimation = new ReusableRoutine(MoveCollectStep);
        grownScale = transform.localScale;
        Grow();
    }

    /// <summary>A woken crystal starts as a new copy does: at its template's size, growing in, neither flying nor collected.</summary>
    public void OnReuse(PooledCopy copy)
    {
        collected = false;
        moveCollectCoroutine = null;
        Grow();
    }

    protected override void OnEnable() => grow?.Wake();

    void Grow()
    {
        growTime = 0f;
        transform.localScale = new Vector3(GrowStart);
        (grow ??= new LifeRoutine(this, GrowStep)).Start();
    }

    object? GrowStep()
    {
        if (growTime >= GrowSeconds) return ReusableRoutine.End;
        growTime += Time.deltaTime;
        var start = new Vector3(GrowStart);
        transform.localScale = start + (grownScale - start) * MathX.Clamp01(growTime / GrowSeconds);
        return null;
    }

    protected override void Update()
    {
        var d = Vector3.Distance(transform.position, SquadPlace.Position());
        if (d >= distanceDestroy)
        {
            PooledCopy.EndOrDestroy(gameObject);
            return;
        }
        if (d <= distanceToCollect && moveCollectCoroutine is null) moveCollectCoroutine = StartCoroutine(moveCollectAnimation!);
    }

    /// <summary>One frame of the flight to the squad: collected on arrival.</summary>
    object? MoveCollectStep()
    {
        var squad = SquadPlace.Position();
        transform.position = MathX.MoveTowards(transform.position, squad, speedMove * Time.deltaTime);
        if (Vector3.Distance(transform.position, squad) > ArrivedDistance) return null;
        Collect();
        return ReusableRoutine.End;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<PlayerBot>() is not null) Collect();
    }

    /// <summary>Adds 100 / E to the bar, E being the squad's experience counter, and removes the crystal; once only.</summary>
    void Collect()
    {
        if (collected) return;
        collected = true;
        var manager = GameManager.Instance;
        var squad = manager.Exists() ? manager.FightController : null;
        var ui = GameUI.Instance;
        if (squad.Exists() && ui.Exists() && ui.ExperianceBar.Exists()) ui.ExperianceBar.FillBar(FullBar / squad.GetExperianceValue());
        PooledCopy.EndOrDestroy(gameObject);
    }
}
