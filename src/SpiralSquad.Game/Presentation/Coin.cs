using System.Collections;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Presentation;

/// <summary>A coin dropped by an enemy: credited at once, then flying along an arc into the moving squad.</summary>
public class Coin : Behaviour
{
    const float MaxStagger = 1f;

    /// <summary>Weight of <see cref="offsetCurve"/> over the normalised flight time.</summary>
    public AnimationCurve moveCurve = new();
    /// <summary>Flight duration in seconds.</summary>
    public float moveSpeed;
    public Vector3 offsetCurve;
    [NonSerialized] public int countAddCoins;

    /// <summary>Credits <paramref name="count"/> plus the level's coin bonus, then starts the flight.</summary>
    public void ActiveCoin(int count)
    {
        var manager = GameManager.Instance;
        var level = manager.Exists() ? manager.LevelSetting : null;
        countAddCoins = count + (level.Exists() ? level.GetCountCoin() : 0);
        var ui = GameUI.Instance;
        if (ui.Exists()) ui.AddCoins(countAddCoins);
        StartCoroutine(MoveAnimation());
    }

    IEnumerator MoveAnimation()
    {
        // Coins worth more than one leave one by one.
        if (countAddCoins != 1) yield return Wait.Seconds(Rng.Range(0f, MaxStagger));
        var start = transform.position;
        var goal = start;
        var duration = moveSpeed;
        var t = 0f;
        while (t < duration)
        {
            var manager = GameManager.Instance;
            if (manager.Exists() && manager.FightController.Exists()) goal = manager.FightController.transform.position;
            t += Time.deltaTime;
            var u = t / duration;
            transform.position = start + (goal - start) * MathX.Clamp01(u) + offsetCurve * moveCurve.Evaluate(u);
            yield return null;
        }
        Destroy(gameObject);
    }
}
