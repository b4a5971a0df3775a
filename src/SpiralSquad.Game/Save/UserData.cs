namespace SpiralSquad.Game.Save;

/// <summary>The player's whole progress. Field order is the file's member order.</summary>
[Serializable]
public sealed class UserData : SecureData
{
    public static string USER_DATA_KEY = "USER_DATA";

    public int level = 1;
    public int questionIndex;
    public int questionIndexObstacle;
    public int zone = 1;
    public int bestScore;
    public int attempt = 1;
    public int money;
    public bool sound = true;
    public bool vibration = true;
    public int countShown = 1;
    public int levelNumPrefab;
    public int price = 10;
    public bool freeBuy = true;
    public bool handMerge = true;

    /// <summary>The price of the first bot; purchases only ever raise it.</summary>
    public const int StartPrice = 10;

    /// <summary>The ceiling of every counter: far beyond play, and far enough below int's end that adding a reward or a price step never wraps.</summary>
    public const int MaxCount = 1_000_000_000;

    /// <summary>
    /// Brings the counters play cannot work with back into bounds: level and attempt 1..<see cref="MaxCount"/>,
    /// money 0..<see cref="MaxCount"/>, price <see cref="StartPrice"/>..<see cref="MaxCount"/>. Returns what
    /// was changed, as "money -50 to 0, level -5 to 1", or "" when every value was in bounds.
    /// </summary>
    public string KeepInBounds()
    {
        var changes = new List<string>(4);
        level = Bound(nameof(level), level, 1, changes);
        attempt = Bound(nameof(attempt), attempt, 1, changes);
        money = Bound(nameof(money), money, 0, changes);
        price = Bound(nameof(price), price, StartPrice, changes);
        return string.Join(", ", changes);
    }

    static int Bound(string name, int value, int min, List<string> changes)
    {
        var bounded = Math.Clamp(value, min, MaxCount);
        if (bounded != value) changes.Add($"{name} {value} to {bounded}");
        return bounded;
    }
}
