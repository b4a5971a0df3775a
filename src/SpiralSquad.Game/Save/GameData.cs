using SpiralSquad.Game.Board;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Services;

namespace SpiralSquad.Game.Save;

/// <summary>The progress store: owns the live record, loads it when enabled and writes it through on every change.</summary>
public class GameData : Behaviour, IContentCheck
{
    public const int USER_DATA_VERSION = 0;

    static readonly SceneSingleton<GameData> instance = new();

    /// <summary>A new record from construction on, so the store is usable before loading.</summary>
    public UserData userData = new();

    /// <summary>The level templates in play order.</summary>
    public GameObject[] levelsPrefab = [];

    /// <summary>The live instance of the current level template; spawned objects are parented to it.</summary>
    [NonSerialized] public GameObject? CurrentLvl;

    public static GameData? Instance => instance.Get();

    public int Level { get => userData.level; set { userData.level = value; SaveUserData(); } }
    public int Zone { get => userData.zone; set { userData.zone = value; SaveUserData(); } }
    public int BestScore { get => userData.bestScore; set { userData.bestScore = value; SaveUserData(); } }
    public int Attempt { get => userData.attempt; set { userData.attempt = value; SaveUserData(); } }
    public bool Sound { get => userData.sound; set { userData.sound = value; SaveUserData(); } }
    public bool Vibration { get => userData.vibration; set { userData.vibration = value; SaveUserData(); } }
    public int LevelNumPrefabs { get => userData.levelNumPrefab; set { userData.levelNumPrefab = value; SaveUserData(); } }
    public int Money { get => userData.money; set { userData.money = value; SaveUserData(); } }
    public int Price { get => userData.price; set { userData.price = value; SaveUserData(); } }
    public bool FreeBuy { get => userData.freeBuy; set { userData.freeBuy = value; SaveUserData(); } }
    public bool HandMerge { get => userData.handMerge; set { userData.handMerge = value; SaveUserData(); } }

    protected override void Awake() => instance.Set(this);

    /// <summary>Every level template must bring its own board and wave sequence: nothing else rebuilds them.</summary>
    public void CheckContent(ICollection<string> faults)
    {
        if (levelsPrefab.Length == 0) faults.Add("levelsPrefab lists no level templates");
        for (var i = 0; i < levelsPrefab.Length; i++)
        {
            var level = levelsPrefab[i];
            if (level is null)
            {
                faults.Add($"levelsPrefab[{i}] is empty");
                continue;
            }
            if (level.GetComponentInChildren<BoardSetting>(includeInactive: true) is null) faults.Add($"levelsPrefab[{i}] ({level.name}) has no BoardSetting");
            if (level.GetComponentInChildren<WavesEnemies>(includeInactive: true) is null) faults.Add($"levelsPrefab[{i}] ({level.name}) has no WavesEnemies");
        }
    }

    protected override void OnEnable() => Init();

    public void Init()
    {
        Pellumo.Init();
        LoadUserData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Pellumo.ReactivateSocial();
    }

    /// <summary>
    /// Stamps the version and hands a snapshot of the record to the save writer. A failed write is logged and
    /// play goes on with the progress in memory; the next change tries again.
    /// </summary>
    public void SaveUserData()
    {
        userData.dataVersion = USER_DATA_VERSION;
        Pellumo.SaveUserData(UserData.USER_DATA_KEY, userData);
    }

    void LoadUserData()
    {
        var loaded = Pellumo.GetUserData<UserData>(UserData.USER_DATA_KEY);
        // First start (or a file moved aside): write the defaults and read them back; a store that cannot
        // keep a file is not retried for ever.
        for (var tries = 0; loaded is null && tries < 2; tries++)
        {
            SaveUserData();
            loaded = Pellumo.GetUserData<UserData>(UserData.USER_DATA_KEY);
        }
        if (loaded is null)
        {
            Log.Error("The progress file cannot be written and read back; playing from defaults without saving.");
            return;
        }
        if (loaded.KeepInBounds() is { Length: > 0 } changes) Log.Warning($"The progress file held values play cannot use; changed {changes}.");
        // All values first, then one save: a save per value would hand the writer half-applied records (level 1
        // with the loaded coins...), and one of those could become the backup.
        userData.handMerge = loaded.handMerge;
        userData.freeBuy = loaded.freeBuy;
        userData.price = loaded.price;
        userData.money = loaded.money;
        userData.levelNumPrefab = loaded.levelNumPrefab;
        userData.level = loaded.level;
        userData.zone = loaded.zone;
        userData.bestScore = loaded.bestScore;
        userData.attempt = loaded.attempt;
        userData.sound = loaded.sound;
        userData.vibration = loaded.vibration;
        SaveUserData();
    }
}
