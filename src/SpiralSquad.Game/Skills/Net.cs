using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// A net in flight on its arc, opening as it goes; once down it holds every enemy that walks in (their
/// navigation off) and lets them all go 2 s after landing, when it disappears. A net of a level comes from the
/// level's pool of its template and goes back there when it disappears.
/// </summary>
public class Net : Behaviour, IReusable
{
    const float TurnPerFrame = 10f;
    const float HoldSeconds = 2f;
    const float FullyOpen = 100f;

    [NonSerialized] public float speedMove;
    [NonSerialized] public Vector3 lastTarget;
    [NonSerialized] public AnimationCurve? moveCurve;
    [NonSerialized] public Vector3 offsetCurve;
    public SkinnedMeshRenderer? skin;
    public Collider? _collider;
    [NonSerialized] public List<EnemyBot> enemyBots = new();

    LifeRoutine? flight;
    bool flightBegun;
    Vector3 flightStart;
    float flightSeconds;
    float flightTime;

    LifeRoutine Flight => flight ??= new LifeRoutine(this, FlyStep);

    /// <summary>A woken net starts as a new copy does: unthrown, holding no one, its catch switched as in its template.</summary>
    public void OnReuse(PooledCopy copy)
    {
        Flight.Stop();
        CancelInvoke(nameof(Deactive));
        speedMove = 0f;
        lastTarget = Vector3.Zero;
        moveCurve = null;
        offsetCurve = Vector3.Zero;
        enemyBots.Clear();
        flightBegun = false;
        var template = copy.Template?.GetComponent<Net>();
        if (_collider.Exists() && template is not null && template._collider is not null) _collider.enabled = template._collider.enabled;
    }

    protected override void OnEnable() => flight?.Wake();

    public void ActiveMove(Vector3 target, float speed, Vector3 offset, AnimationCurve curve)
    {
        lastTarget = target;
        speedMove = speed;
        offsetCurve = offset;
        moveCurve = curve;
        flightBegun = false;
        Flight.Start();
    }

    /// <summary>One frame of the flight (the first also closes the net); on landing the catch opens and the release is timed.</summary>
    object? FlyStep()
    {
        if (!flightBegun)
        {
            flightBegun = true;
            flightStart = transform.position;
            flightSeconds = speedMove;
            flightTime = 0f;
            SetOpening(0f);
        }
        if (flightTime < flightSeconds)
        {
            flightTime += Time.deltaTime;
            var u = MathX.Clamp01(flightTime / flightSeconds);
            var c = moveCurve?.Evaluate(flightTime / flightSeconds) ?? 0f;
            transform.position = flightStart + (lastTarget - flightStart) * u + offsetCurve * c;
            transform.Rotate(Vector3.UnitY, TurnPerFrame);
            SetOpening(FullyOpen * u);
            return null;
        }
        if (_collider.Exists()) _collider.enabled = true;
        Invoke(nameof(Deactive), HoldSeconds);
        return ReusableRoutine.End;
    }

    void SetOpening(float weight)
    {
        if (skin.Exists() && skin.blendShapeCount > 0) skin.SetBlendShapeWeight(0, weight);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = other.GetComponent<EnemyBot>();
        if (!enemy.Exists()) return;
        enemyBots.Add(enemy);
        enemy.ActiveNavMeshAgent(false);
    }

    /// <summary>The release: held enemies that still exist walk on; the net goes.</summary>
    void Deactive()
    {
        if (_collider.Exists()) _collider.enabled = false;
        foreach (var enemy in enemyBots)
            if (enemy.Exists()) enemy.ActiveNavMeshAgent(true);
        enemyBots.Clear();
        PooledCopy.EndOrDestroy(gameObject);
    }
}
