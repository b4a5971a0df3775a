/*
 * Runs the cycle of levels: build, start, end, and back to the board. Start and the two end-panel
 * controls lead to SpawnLocation, which resets the HUD, skills and camera, replaces the level
 * object held by GameData, and schedules Active to open touch input shortly afterwards. GameOver
 * reports the result, moves the saved progress on and shows the won or lost panel, so the next
 * build only has to read the record. The flag isGameOver makes a level end once, and GameManager
 * reads it to keep the skill menu shut afterwards.
 */
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Services;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Core;

/// <summary>Builds and tears down levels, answers the start, restart and next controls, and ends a level.</summary>
public class GameCore : Behaviour
{
    static readonly SceneSingleton<GameCore> instance = new();

    /// <summary>True from the end of a level until the next build.</summary>
    [NonSerialized] public bool isGameOver;

    public static GameCore? Instance => instance.Get();

    /// <summary>
    /// Awake runs as the object is added to the scene, so the instance is set before the first tick
    /// starts anything.
    /// </summary>
    protected override void Awake() => instance.Set(this);

    /// <summary>
    /// The first build waits for Start because GameSceneFactory adds the scene's roots one by one;
    /// in Awake, the stores and HUD it looks up might not be registered yet.
    /// </summary>
    protected override void Start()
    {
        isGameOver = false;
        SpawnLocation();
    }

    /// <summary>Builds the current level from the record.</summary>
    public void SpawnLocation()
    {
        var manager = GameManager.Instance;
        var ui = GameUI.Instance;
        var data = GameData.Instance;
        if (ui.Exists() && ui.WindowsPointer.Exists()) ui.WindowsPointer.RemoveAllPointer();
        if (manager.Exists())
        {
            manager.ClearNavMesh();
            manager.isFight = false;
        }
        var skills = SkillsManager.Instance;
        if (skills.Exists()) skills.ResetSkills();
        if (ui.Exists())
        {
            ui.AddCoins(0);
            if (ui.ExperianceBar.Exists()) ui.ExperianceBar.ResetBar();
        }
        if (manager.Exists()) manager.ActiveJoystick(false);
        var camera = GameCamera.Instance;
        if (camera.Exists()) camera.StartCamera();
        CameraShaker.Instance.ClearAll();
        isGameOver = false;
        if (!data.Exists())
        {
            Log.Error("No progress store (GameData) in the scene; no level can be built.");
            return;
        }
        // GameOver only adds one to the index, so the wrap happens here: with 10 templates, a win
        // on index 9 stores 10, and this build picks a new start and saves it. An empty array
        // lands here too; the search returns 0 and the lookup below gives null instead of reading
        // past the end.
        if (data.userData.levelNumPrefab >= data.levelsPrefab.Length || data.userData.levelNumPrefab < 0)
        {
            data.userData.levelNumPrefab = FirstTemplateHoldingSavedBots(data.levelsPrefab);
            data.SaveUserData();
        }
        if (ui.Exists())
        {
            ui.ChangeLvlNum(data.userData.level);
            // Only the level-2 buy hand reads "Free"; every other build shows what the next bot costs.
            if (!(data.userData.level == 2 && data.userData.freeBuy)) ui.ShowPrice();
        }
        if (data.CurrentLvl.Exists()) Destroy(data.CurrentLvl);
        // Cleared along with the object, so a missing template below leaves no level on record
        // rather than the one just destroyed.
        data.CurrentLvl = null;
        var template = data.levelsPrefab.Length > 0 ? data.levelsPrefab[data.userData.levelNumPrefab] : null;
        if (!template.Exists())
        {
            Log.Error($"Level template {data.userData.levelNumPrefab} is missing; no level is built.");
            return;
        }
        data.CurrentLvl = Instantiate(template, template.transform.localPosition, template.transform.localRotation);
        // Postponed because Active needs the PlayerController, which the new level's components
        // register with GameManager only as they start.
        Invoke(nameof(Active), 0.01f);
        if (ui.Exists() && ui.ButtonBuy.Exists()) ui.ButtonBuy.SetActive(data.userData.level != 1);
    }

    /// <summary>
    /// Where the levels start again: the first template whose board has a cell for every saved bot, so the
    /// wrap from a big board to a small one never drops the player's bots; the roomiest board when none does.
    /// </summary>
    static int FirstTemplateHoldingSavedBots(GameObject[] templates)
    {
        // With 12 saved bots and boards of 9, 15 and 20 cells, index 1 is returned: the first that
        // fits, not the tightest or largest. With 25 saved bots none fits and index 2 is returned.
        var saved = SaveSetting.LoadComponent()._PlayerComponent.Count;
        var roomiest = 0;
        // Starts below zero so that even a board of 0 cells, which is also how a missing template
        // counts, becomes a candidate; on a tie the earlier template stays.
        var roomiestCells = -1;
        for (var i = 0; i < templates.Length; i++)
        {
            var board = templates[i].Exists() ? templates[i].GetComponentInChildren<BoardSetting>(includeInactive: true) : null;
            var cells = board.Exists() ? board.CellCount() : 0;
            if (cells >= saved) return i;
            if (cells > roomiestCells) (roomiest, roomiestCells) = (i, cells);
        }
        return roomiest;
    }

    /// <summary>
    /// Second half of the build. Level 1 gets no caption, and the buying hand appears only on level
    /// 2 while the free buy is unused.
    /// </summary>
    void Active()
    {
        var input = GameInput.Instance;
        if (input.Exists()) input.ActivateController();
        var manager = GameManager.Instance;
        if (manager.Exists() && manager.PlayerController.Exists()) manager.PlayerController.ShowToMergeEffect();
        var data = GameData.Instance;
        var ui = GameUI.Instance;
        if (!data.Exists() || !ui.Exists()) return;
        if (data.userData.level != 1) ui.ActiveActionTextAnimation(0);
        if (data.userData.level == 2 && data.userData.freeBuy) ui.HandBuyTutorial(true);
    }

    /// <summary>
    /// Reports the start and hides the merge panel; the squad itself is set fighting by
    /// GameManager.Fight.
    /// </summary>
    public void StartLevel()
    {
        HapticManager.HapticMedium();
        GAStart();
        var ui = GameUI.Instance;
        if (ui.Exists()) ui.ActiveButton(GameUI.PanelMerge, false);
    }

    /// <summary>
    /// Differs from NextLevel only in the panel it closes: after a loss the record still points at
    /// the same level, after a win GameOver has already advanced it.
    /// </summary>
    public void RetartLevel() => BackToBoard(GameUI.PanelLost);

    public void NextLevel() => BackToBoard(GameUI.PanelWon);

    /// <summary>Closes the end-of-level panel, shows the merge panel and builds the current level.</summary>
    void BackToBoard(int endPanel)
    {
        HapticManager.HapticMedium();
        var ui = GameUI.Instance;
        if (ui.Exists())
        {
            ui.ActiveButton(endPanel, false);
            ui.ActiveButton(GameUI.PanelMerge, true);
        }
        SpawnLocation();
    }

    /// <summary>Ends the level once: lost when <paramref name="playerLoser"/>, else won.</summary>
    public void GameOver(bool playerLoser)
    {
        // A second call in the same level would count another attempt and, after a win, skip a
        // level.
        if (isGameOver) return;
        isGameOver = true;
        var input = GameInput.Instance;
        if (input.Exists() && input.TouchRoutine is not null) input.DeactivateController();
        var data = GameData.Instance;
        var ui = GameUI.Instance;
        if (playerLoser)
        {
            HapticManager.HapticGameOver();
            // Sent before the attempt is raised, because LevelEvent reads its numbers from the
            // store.
            GAFailed();
            if (data.Exists())
            {
                data.userData.attempt += 1;
                data.SaveUserData();
            }
            if (ui.Exists()) ui.ActiveButton(GameUI.PanelLost, true);
        }
        else
        {
            HapticManager.HapticLevelPassed();
            // Must precede the changes below: a win on level 3 at attempt 5 is reported as (3, 5),
            // and only then does the store move to level 4, attempt 6.
            GAPassed();
            if (data.Exists())
            {
                data.userData.attempt += 1;
                data.SaveUserData();
                // May now be one past the last template until SpawnLocation wraps it. The level
                // number below is separate and keeps counting up when the templates start over.
                data.userData.levelNumPrefab += 1;
                data.SaveUserData();
                data.userData.level += 1;
                data.SaveUserData();
            }
            if (ui.Exists()) ui.ActiveButton(GameUI.PanelWon, true);
        }
        StopAction();
    }

    void StopAction()
    {
        var manager = GameManager.Instance;
        var ui = GameUI.Instance;
        if (ui.Exists()) ui.ActiveButton(GameUI.PanelSkills, false);
        // The level may end while the skill menu holds time at 0; without this the game would stay
        // frozen behind the end panel.
        if (manager.Exists()) manager.PauseGame(false);
        else Time.timeScale = 1f;
        var waves = manager.Exists() ? manager.WavesEnemies : null;
        if (waves.Exists() && waves.currentWave.Exists())
        {
            waves.currentWave.StopBots();
            waves.currentWave.StopAllCoroutines();
        }
        if (ui.Exists() && ui.WindowsPointer.Exists()) ui.WindowsPointer.RemoveAllPointer();
        var squad = manager.Exists() ? manager.FightController : null;
        if (squad.Exists())
        {
            squad.StopBots();
            squad.StopMoveBots();
        }
        var camera = GameCamera.Instance;
        if (camera.Exists()) camera.StopSmoothFightCamera();
        if (manager.Exists()) manager.ActiveJoystick(false);
        var skills = SkillsManager.Instance;
        if (skills.Exists()) skills.DeactiveSkill();
    }

    public void GAStart() => LevelEvent(Pellumo.FireRoundStartEvent, "pellumo_lvl_started ({0}, {1})");
    public void GAPassed() => LevelEvent(Pellumo.FireRoundEndEvent, "pellumo_lvl_completed ({0}, {1})");
    public void GAFailed() => LevelEvent(Pellumo.FireRoundFailEvent, "pellumo_lvl_faild ({0}, {1})");

    /// <summary>
    /// Passes the stored level and attempt to the event, then logs them as {0} and {1} of the line.
    /// Without a progress store it neither fires nor logs.
    /// </summary>
    static void LevelEvent(Action<int, int> fire, string line)
    {
        var data = GameData.Instance;
        if (!data.Exists()) return;
        var level = data.userData.level;
        var attempt = data.userData.attempt;
        fire(level, attempt);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, level, attempt));
    }
}
