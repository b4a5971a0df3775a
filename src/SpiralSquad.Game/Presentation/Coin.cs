using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Presentation;

/// <summary>
/// A coin dropped by an enemy: credited at once, then flying along an arc into the moving squad. A coin of a
/// level comes from the level's pool of its template and goes back there when it arrives.
/// </summary>
public class Coin : Behaviour, IReusable
{
    const float MaxStagger = 1f;

    /// <summary>Weight of <see cref="offsetCurve"/> over the normalised flight time.</summary>
    public AnimationCurve moveCurve = new();
    /// <summary>Flight duration in seconds.</summary>
    public float moveSpeed;
    public Vector3 offsetCurve;
    [NonSerialized] public int countAddCoins;

    LifeRoutine? flight;
    bool staggered;
    bool flying;
    Vector3 flightStart;
    Vector3 flightGoal;
    float flightSeconds;
    float flightTime;

    LifeRoutine Flight => flight ??= new LifeRoutine(this, MoveStep);

    /// <summary>A woken coin starts as a new copy does: worth nothing until dropped, its flight not begun.</summary>
    public void OnReuse(PooledCopy copy)
    {
        Flight.Stop();
        countAddCoins = 0;
        staggered = false;
        flying = false;
    }

    protected override void OnEnable() => flight?.Wake();

    /// <summary>Credits <paramref name="count"/> plus the level's coin bonus, then starts the flight.</summary>
    public void ActiveCoin(int count)
    {
        var manager = GameManager.Instance;
        var level = manager.Exists() ? manager.LevelSetting : null;
        countAddCoins = count + (level.Exists() ? level.GetCountCoin() : 0);
        var ui = GameUI.Instance;
        if (ui.Exists()) ui.AddCoins(countAddCoins);
        Flight.Start();
    }

    /// <summary>One step of the flight: coins worth more than one first wait to leave one by one.</summary>
    object? MoveStep()
    {
        if (!staggered)
        {
            staggered = true;
            if (countAddCoins != 1) return Wait.Seconds(Rng.Range(0f, MaxStagger));
        }
        if (!flying)
        {
            flying = true;
            flightStart = flightGoal = transform.position;
            flightSeconds = moveSpeed;
            flightTime = 0f;
        }
        if (flightTime < flightSeconds)
        {
            var manager = GameManager.Instance;
            if (manager.Exists() && manager.FightController.Exists()) flightGoal = manager.FightController.transform.position;
            flightTime += Time.deltaTime;
            var u = flightTime / flightSeconds;
            transform.position = flightStart + (flightGoal - flightStart) * MathX.Clamp01(u) + offsetCurve * moveCurve.Evaluate(u);
            return null;
        }
        PooledCopy.EndOrDestroy(gameObject);
        return ReusableRoutine.End;
    }
}
