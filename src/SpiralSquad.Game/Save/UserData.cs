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
}
