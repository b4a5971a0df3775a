/*
 * Serves as the meeting point of a level's subsystems and carries out the player's fight, buy and
 * skill-menu actions. The level's components put themselves into the unserialized fields as they
 * start, so the actions here test those with Exists before use, while templates and effects come
 * from content. Fight saves and hides the board, starts the squad, and opens the skill menu after
 * a delay. That menu stops the game through the time scale, which GameCore restores when a level
 * ends.
 */
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Core;

/// <summary>The scene hub: references the other subsystems reach through it, and the fight, buy and skill-menu actions.</summary>
public class GameManager : Behaviour, IContentCheck
{
    static readonly SceneSingleton<GameManager> instance = new();

    // Registered by the level's components as they start; not content.
    [NonSerialized] public PlayerController? PlayerController;
    [NonSerialized] public FightController? FightController;
    [NonSerialized] public BoardSetting? BoardSetting;
    [NonSerialized] public ExperianceSpawner? ExperianceSpawner;
    [NonSerialized] public WavesEnemies? WavesEnemies;
    [NonSerialized] public LevelSetting? LevelSetting;

    public GameObject? MergeEffect;
    public GameObject? Receffect;
    public PlayerBot[] PlayerBotsPrefab = [];
    public EnemyBot[] EnemyBotsPrefab = [];
    /// <summary>
    /// GameCore clears this at each build; Fight does not set it itself.
    /// </summary>
    [NonSerialized] public bool isFight;
    public Joystick? Joystick;
    public GameObject? coinPrefab;
    public GameObject? coinExperiancePrefab;
    public GameObject? destroyFxPrefab;

    public static GameManager? Instance => instance.Get();

    protected override void Awake() => instance.Set(this);

    /// <summary>The rank is the index: bot r of <see cref="PlayerBotsPrefab"/> must be of rank r.</summary>
    public void CheckContent(ICollection<string> faults)
    {
        // Faults are collected rather than thrown, so one check reports every wrong entry. A bot
        // of rank 2 at index 1, for example, adds one fault and the loop goes on.
        if (PlayerBotsPrefab.Length == 0) faults.Add("PlayerBotsPrefab lists no bot templates");
        for (var r = 0; r < PlayerBotsPrefab.Length; r++)
        {
            var bot = PlayerBotsPrefab[r];
            if (bot is null) faults.Add($"PlayerBotsPrefab[{r}] is empty");
            else if (bot.rank != r) faults.Add($"PlayerBotsPrefab[{r}] ({bot.name}) is of rank {bot.rank}; entry r must be the bot of rank r");
        }
    }

    /// <summary>Starts the fight phase (the Fight control).</summary>
    public void Fight()
    {
        if (PlayerController.Exists()) PlayerController.DeactivatedToMergeEffect();
        var ui = GameUI.Instance;
        if (ui.Exists()) ui.HandBuyTutorial(false);
        // Saved before the fight starts, while the line-up is still as the player left it on the
        // board.
        SaveSetting.SaveComponent();
        var camera = GameCamera.Instance;
        if (camera.Exists()) camera.PositionFight();
        if (ui.Exists()) ui.ActiveButton(GameUI.PanelMerge, false);
        if (BoardSetting.Exists()) BoardSetting.gameObject.SetActive(false);
        if (FightController.Exists())
        {
            FightController.ActiveFight();
            FightController.CheckIsBotsDeath();
        }
        var skills = SkillsManager.Instance;
        if (skills.Exists()) skills.SpawnSkills();
        // If the level ends within this delay, ActiveSkillsMenu sees isGameOver and closes the
        // menu instead of pausing a finished level.
        Invoke(nameof(ActiveSkill), 0.8f);
    }

    void ActiveSkill()
    {
        ActiveSkillsMenu(true);
        var ui = GameUI.Instance;
        if (ui.Exists()) ui.ActiveActionTextAnimation(GameUI.SkillMenuCaption);
    }

    /// <summary>Buys one bot (the Buy control); the board save is rewritten even when the board was full.</summary>
    public void BuyBot()
    {
        var data = GameData.Instance;
        if (!data.Exists()) return;
        // Money equal to the price is enough: 50 buys at 50, 49 does not. A free buy skips the
        // test, and no money is taken in this method.
        if (!data.userData.freeBuy && data.userData.money < data.userData.price) return;
        var ui = GameUI.Instance;
        if (ui.Exists()) ui.HandBuyTutorial(false);
        if (BoardSetting.Exists()) BoardSetting.BuyNewPlayerBot();
        SaveSetting.SaveComponent();
    }

    /// <summary>Opens (with the pause) or closes the skill menu; after the level ended it only closes it.</summary>
    public void ActiveSkillsMenu(bool pause)
    {
        var ui = GameUI.Instance;
        var core = GameCore.Instance;
        if (core.Exists() && core.isGameOver)
        {
            if (ui.Exists()) ui.ActiveButton(GameUI.PanelSkills, false);
            PauseGame(false);
            return;
        }
        if (pause)
        {
            var skills = SkillsManager.Instance;
            // With no active skill the menu stays closed and time keeps running; pausing for an
            // empty menu would stop the game with nothing to pick.
            if (!skills.Exists() || skills.GetCountActive().Count == 0) return;
            if (ui.Exists()) ui.ActiveButton(GameUI.PanelSkills, true);
            PauseGame(true);
            return;
        }
        if (ui.Exists()) ui.ActiveButton(GameUI.PanelSkills, false);
        PauseGame(false);
    }

    /// <summary>
    /// Sets one global scale and keeps no count of pauses, so a single call with false resumes the
    /// game however many calls paused it.
    /// </summary>
    public void PauseGame(bool pause) => Time.timeScale = pause ? 0f : 1f;

    public void ActiveJoystick(bool value)
    {
        if (Joystick.Exists()) Joystick.gameObject.SetActive(value);
    }

    /// <summary>
    /// Drops all navigation data, not just one level's; GameCore calls it before it instantiates
    /// the next level.
    /// </summary>
    public void ClearNavMesh() => NavMesh.RemoveAllNavMeshData();
}
