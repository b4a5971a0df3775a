using System.Collections;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// A net in flight on its arc, opening as it goes; once down it holds every enemy that walks in (their
/// navigation off) and lets them all go 2 s after landing, when it disappears.
/// </summary>
public class Net : Behaviour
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

    Coroutine? flight;

    public void ActiveMove(Vector3 target, float speed, Vector3 offset, AnimationCurve curve)
    {
        lastTarget = target;
        speedMove = speed;
        offsetCurve = offset;
        moveCurve = curve;
        StopCoroutine(flight);
        flight = StartCoroutine(Fly());
    }

    IEnumerator Fly()
    {
        var start = transform.position;
        var duration = speedMove;
        SetOpening(0f);
        var t = 0f;
        while (t < duration)
        {
            t += Time.deltaTime;
            var u = MathX.Clamp01(t / duration);
            var c = moveCurve?.Evaluate(t / duration) ?? 0f;
            transform.position = start + (lastTarget - start) * u + offsetCurve * c;
            transform.Rotate(Vector3.UnitY, TurnPerFrame);
            SetOpening(FullyOpen * u);
            yield return null;
        }
        if (_collider.Exists()) _collider.enabled = true;
        Invoke(nameof(Deactive), HoldSeconds);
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
        Destroy(gameObject);
    }
}
