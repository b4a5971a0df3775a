using System.Collections;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// An experience crystal: grows in, is removed when the squad is far, flies to the squad when it is near,
/// and is collected on arrival or on touching a player bot.
/// </summary>
public class ExperianceCoin : Behaviour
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

    protected override void Awake()
    {
        moveCollectAnimation = new ReusableRoutine(MoveCollectStep);
        StartCoroutine(GrowAnimation());
    }

    IEnumerator GrowAnimation()
    {
        var end = transform.localScale;
        var start = new Vector3(GrowStart);
        transform.localScale = start;
        var t = 0f;
        while (t < GrowSeconds)
        {
            t += Time.deltaTime;
            transform.localScale = start + (end - start) * MathX.Clamp01(t / GrowSeconds);
            yield return null;
        }
    }

    protected override void Update()
    {
        var d = Vector3.Distance(transform.position, SquadPlace.Position());
        if (d >= distanceDestroy)
        {
            Destroy(gameObject);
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
        Destroy(gameObject);
    }
}
