using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Autoplay;

/// <summary>
/// The game playing itself through its own controls, as a finger would: every frame, before the scene
/// ticks, <see cref="Feed"/> sets the scene's pointer. On the board it drags a bot onto its twin while an
/// equal pair is there, else presses Buy while a bot can be bought and placed, else Fight; in the fight it
/// holds the joystick and leans it away from the enemies near the squad and towards the nearest crystal;
/// it takes the skill it likes best of those offered (damage and more bullets first), closes card pop-ups
/// and presses Next or Restart on the end panels. It reads the scene as a player reads the screen and
/// never calls game code itself.
/// </summary>
public sealed class Autoplayer
{
    const int PressFrames = 3;
    const int SettleFrames = 3;
    const int GlideFrames = 10;
    /// <summary>Board actions in one merge phase before it presses Fight anyway (a drag that keeps failing).</summary>
    const int MaxBoardActions = 120;
    /// <summary>Crystals are pulled in on their own from this near; steering only goes for those farther out.</summary>
    const float CrystalPullRange = 6f;
    const float CrystalSearchRange = 25f;
    const float CrystalWeight = 0.6f;
    const float MeleeDangerRange = 7f;
    const float RangedDangerRange = 4f;
    const float MeleeWeight = 2f;
    /// <summary>The bots' aim: while no enemy comes this near, the squad is not fighting.</summary>
    const float AimReach = 7f;
    /// <summary>Frames with enemies left and none within <see cref="AimReach"/> before the squad goes to them (enemies held up behind decor wait for ever).</summary>
    const int StallFrames = 600;
    /// <summary>How near a chase brings the nearest enemy: well inside every bot's aim.</summary>
    const float ChaseReach = 5f;

    readonly Scene scene;
    readonly List<PointerStep> script = new(32);
    int scriptAt;
    readonly List<Button> hudControls = new();
    readonly List<Button> panelControls = new();
    readonly Vector2[] corners = new Vector2[4];
    // Per rank, the first two touchable cells holding a bot of it (ranks 0 to 13).
    readonly Cell?[] firstOfRank = new Cell?[14];
    readonly Cell?[] secondOfRank = new Cell?[14];
    GameObject? hud;
    GameObject? level;
    int boardActions;
    bool steering;
    int framesOutOfReach;
    bool chasing;
    Vector2 stickBase;
    Vector2 pointerAt;

    public Autoplayer(Scene scene) => this.scene = scene ?? throw new ArgumentNullException(nameof(scene));

    readonly record struct PointerStep(Vector2 At, bool Held);

    /// <summary>Sets this frame's pointer; call it once before every tick.</summary>
    public void Feed()
    {
        if (scriptAt < script.Count)
        {
            var step = script[scriptAt++];
            Set(step.At, step.Held);
            return;
        }
        script.Clear();
        scriptAt = 0;
        var ui = GameUI.Instance;
        var core = GameCore.Instance;
        var manager = GameManager.Instance;
        if (!ui.Exists() || !core.Exists() || !manager.Exists()) return;
        FindHudControls(ui);
        var data = GameData.Instance;
        if (data.Exists() && !ReferenceEquals(data.CurrentLvl, level))
        {
            level = data.CurrentLvl;
            boardActions = 0;
        }

        if (core.isGameOver)
        {
            if (ReleaseStick()) return;
            if (Shown(ui, GameUI.PanelWon)) Click(Control(nameof(GameInput), nameof(GameInput.LevelPassed)));
            else if (Shown(ui, GameUI.PanelLost)) Click(Control(nameof(GameInput), nameof(GameInput.RestartLevel)));
            return;
        }
        if (ui.IsPopUpOpen)
        {
            if (ReleaseStick()) return;
            Click(Control(nameof(GameUI), nameof(GameUI.ClosePopUp)));
            return;
        }
        if (Shown(ui, GameUI.PanelSkills))
        {
            if (ReleaseStick()) return;
            Click(ChooseSkill(ui.Buttons[GameUI.PanelSkills]!));
            return;
        }
        if (manager.isFight && manager.Joystick.Exists() && manager.Joystick.gameObject.activeInHierarchy)
        {
            Steer(manager.Joystick);
            return;
        }
        if (ReleaseStick()) return;
        if (IsMergePhase(manager)) PlayBoard(ui, data);
    }

    static bool Shown(GameUI ui, int panel) =>
        (uint)panel < (uint)ui.Buttons.Length && ui.Buttons[panel] is { } go && go.Exists() && go.activeInHierarchy;

    static bool IsMergePhase(GameManager manager)
    {
        var board = manager.BoardSetting;
        var camera = GameCamera.Instance;
        return GameInput.Instance is { IsTouchActive: true } && board.Exists() && board.gameObject.activeInHierarchy
            && !(camera.Exists() && camera.isSmoothMove) && Camera.main is not null;
    }

    // ---- the board ----

    void PlayBoard(GameUI ui, GameData? data)
    {
        var fight = Control(nameof(GameManager), nameof(GameManager.Fight));
        if (boardActions >= MaxBoardActions)
        {
            Click(fight);
            return;
        }
        boardActions++;
        if (EqualPair() is var (from, to))
        {
            Drag(ScreenPoint(from), ScreenPoint(to));
            return;
        }
        var buy = ui.ButtonBuy.Exists() ? ui.ButtonBuy.GetComponent<Button>() : null;
        if (buy.Exists() && buy.gameObject.activeInHierarchy && buy.interactable && HasFreeCell() && CanAfford(data))
        {
            Click(buy);
            return;
        }
        Click(fight);
    }

    /// <summary>The two cells of the lowest equal-rank pair that can still merge, both clear of the HUD; null when none.</summary>
    (Cell, Cell)? EqualPair()
    {
        var highest = GameManager.Instance is { } manager ? manager.PlayerBotsPrefab.Length - 1 : 0;
        Array.Clear(firstOfRank);
        Array.Clear(secondOfRank);
        foreach (var cell in BoardSetting.cellsBoard)
        {
            if (!cell.Exists() || !cell.playerBot.Exists()) continue;
            var rank = cell.playerBot.rank;
            if ((uint)rank >= (uint)Math.Min(highest, firstOfRank.Length) || scene.Ui.HandlerAt(ScreenPoint(cell)) is not null) continue;
            if (firstOfRank[rank] is null) firstOfRank[rank] = cell;
            else secondOfRank[rank] ??= cell;
        }
        for (var rank = 0; rank < firstOfRank.Length; rank++)
            if (firstOfRank[rank] is { } a && secondOfRank[rank] is { } b) return (a, b);
        return null;
    }

    static bool HasFreeCell()
    {
        foreach (var cell in BoardSetting.cellsBoard)
            if (cell.Exists() && !cell.isOccupied) return true;
        return false;
    }

    /// <summary>What the price label and the coin counter say: a free purchase, or coins enough.</summary>
    static bool CanAfford(GameData? data) => data.Exists() && (data.userData.freeBuy || data.userData.money >= data.userData.price);

    static Vector2 ScreenPoint(Cell cell)
    {
        var p = Camera.main!.WorldToScreenPoint(cell.transform.position);
        return new Vector2(p.X, p.Y);
    }

    // ---- the fight ----

    void Steer(Joystick stick)
    {
        if (!steering)
        {
            if (StickPress(stick) is not Vector2 press) return;
            stickBase = press;
            steering = true;
            Set(press, true);
            return;
        }
        Set(stickBase + SteerDirection() * StickRadius(stick), true);
    }

    /// <summary>A point in the lower screen where a press goes to the joystick, or null when none does.</summary>
    Vector2? StickPress(Joystick stick)
    {
        var screen = scene.Ui.screenSize;
        ReadOnlySpan<float> heights = [0.22f, 0.3f, 0.15f, 0.38f];
        foreach (var share in heights)
        {
            var at = new Vector2(screen.X * 0.5f, screen.Y * share);
            if (ReferenceEquals(scene.Ui.HandlerAt(at), stick)) return at;
        }
        return null;
    }

    /// <summary>The joystick base's radius in pixels: a push this far is full speed.</summary>
    float StickRadius(Joystick stick)
    {
        if (stick.background.Exists())
        {
            stick.background.GetScreenCorners(corners);
            var width = Vector2.Distance(corners[0], corners[3]);
            if (width > 1f) return width * 0.5f * stick.handleRange;
        }
        return scene.Ui.screenSize.Y * 0.06f;
    }

    /// <summary>
    /// Where the squad should go, as joystick axes (x is the world's x, y the world's z): away from the
    /// enemies close by, melee ones most, and towards the nearest crystal that does not come on its own;
    /// straight to the nearest enemy when the fight has stalled (see <see cref="Chase"/>).
    /// </summary>
    Vector2 SteerDirection()
    {
        var squad = SquadPlace.Position();
        var here = new Vector2(squad.X, squad.Z);
        var flee = Vector2.Zero;
        Vector2? nearestEnemy = null;
        var nearestDistance = float.MaxValue;
        var wave = GameManager.Instance?.WavesEnemies?.GetWave();
        if (wave.Exists())
        {
            foreach (var enemy in wave.GetEnemyBots())
            {
                if (!enemy.Exists() || !enemy.gameObject.activeInHierarchy) continue;
                var p = enemy.transform.position;
                var away = here - new Vector2(p.X, p.Z);
                var distance = away.Length();
                if (distance < nearestDistance)
                {
                    nearestDistance = distance;
                    nearestEnemy = new Vector2(p.X, p.Z);
                }
                var melee = enemy.tEnemy != TEnemy.Shoot;
                var range = melee ? MeleeDangerRange : RangedDangerRange;
                if (distance >= range || distance < 1e-3f) continue;
                flee += away / distance * (1f - distance / range) * (melee ? MeleeWeight : 1f);
            }
        }
        if (Chase(here, nearestEnemy, nearestDistance) is Vector2 chase) return chase;
        var direction = flee;
        if (NearestCrystal(here) is Vector2 crystal)
        {
            var toward = crystal - here;
            direction += toward / toward.Length() * CrystalWeight;
        }
        var length = direction.Length();
        return length > 1f ? direction / length : direction;
    }

    /// <summary>
    /// Towards the nearest enemy once none has come within the bots' aim for <see cref="StallFrames"/>, until it
    /// is within <see cref="ChaseReach"/>, as a player walks up to enemies that do not come; otherwise null.
    /// </summary>
    Vector2? Chase(Vector2 here, Vector2? nearestEnemy, float distance)
    {
        if (nearestEnemy is not Vector2 enemy)
        {
            framesOutOfReach = 0;
            chasing = false;
            return null;
        }
        if (chasing && distance <= ChaseReach) chasing = false;
        framesOutOfReach = distance > AimReach ? framesOutOfReach + 1 : 0;
        if (framesOutOfReach >= StallFrames) chasing = true;
        if (!chasing) return null;
        var toward = enemy - here;
        return toward / toward.Length();
    }

    Vector2? NearestCrystal(Vector2 here)
    {
        var spawner = GameManager.Instance?.ExperianceSpawner;
        if (!spawner.Exists()) return null;
        Vector2? nearest = null;
        var best = CrystalSearchRange * CrystalSearchRange;
        foreach (var crystal in spawner.experianceCoinList)
        {
            if (!crystal.Exists() || !crystal.activeInHierarchy) continue;
            var p = crystal.transform.position;
            var at = new Vector2(p.X, p.Z);
            var d = Vector2.DistanceSquared(at, here);
            if (d < CrystalPullRange * CrystalPullRange || d >= best) continue;
            best = d;
            nearest = at;
        }
        return nearest;
    }

    /// <summary>Lifts the finger off the joystick; true when it was on it (the lift takes this frame).</summary>
    bool ReleaseStick()
    {
        if (!steering) return false;
        steering = false;
        Set(pointerAt, false);
        return true;
    }

    // ---- skills ----

    /// <summary>What a new player takes first: more damage and more bullets, then faster shooting, then the rest.</summary>
    static readonly TSkill[] SkillPreference =
    [
        TSkill.Damage, TSkill.Multishoot, TSkill.TwoShoot, TSkill.SpeedShoot, TSkill.Resurrection, TSkill.Ricochet, TSkill.ThroughBullet,
        TSkill.Blade, TSkill.Rocket, TSkill.Kunai, TSkill.Tornado, TSkill.Net, TSkill.Car, TSkill.Shield, TSkill.Health, TSkill.SpeedMove,
    ];

    /// <summary>The offer on the panel that comes first in <see cref="SkillPreference"/>; else the first offer that can be pressed.</summary>
    Button? ChooseSkill(GameObject panel)
    {
        panelControls.Clear();
        panel.GetComponentsInChildren(panelControls);
        Button? best = null;
        var bestRank = int.MaxValue;
        foreach (var button in panelControls)
        {
            if (ClickPoint(button) is null) continue;
            var offer = button.GetComponentInParent<SkillButton>();
            var kind = offer.Exists() && offer.currentSkill.Exists() ? offer.currentSkill.tSkill : TSkill.None;
            var rank = Array.IndexOf(SkillPreference, kind);
            if (rank < 0) rank = SkillPreference.Length;
            if (best is not null && rank >= bestRank) continue;
            best = button;
            bestRank = rank;
        }
        return best;
    }

    // ---- the pointer ----

    void FindHudControls(GameUI ui)
    {
        if (ReferenceEquals(hud, ui.gameObject)) return;
        hud = ui.gameObject;
        hudControls.Clear();
        hudControls.AddRange(ui.gameObject.GetComponentsInChildren<Button>(includeInactive: true));
    }

    /// <summary>The HUD control whose action calls <paramref name="method"/> on a <paramref name="component"/>.</summary>
    Button? Control(string component, string method)
    {
        foreach (var button in hudControls)
        {
            if (!button.Exists()) continue;
            foreach (var binding in button.onClick.bindings)
                if (binding.method == method && binding.component == component) return button;
        }
        return null;
    }

    /// <summary>A screen point where a press goes to <paramref name="button"/>, or null while it is hidden, covered or unusable.</summary>
    Vector2? ClickPoint(Button? button)
    {
        if (!button.Exists() || !button.isActiveAndEnabled || !button.interactable) return null;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return null;
        rect.GetScreenCorners(corners);
        const int Samples = 5;
        for (var i = 0; i <= Samples; i++)
        {
            // The centre first, then a grid over the control.
            var u = i == 0 ? 0.5f : (i - 0.5f) / Samples;
            for (var j = 0; j <= Samples; j++)
            {
                var v = j == 0 ? 0.5f : (j - 0.5f) / Samples;
                var bottom = Vector2.Lerp(corners[0], corners[3], u);
                var top = Vector2.Lerp(corners[1], corners[2], u);
                var at = Vector2.Lerp(bottom, top, v);
                if (ReferenceEquals(scene.Ui.HandlerAt(at), button)) return at;
            }
        }
        return null;
    }

    /// <summary>Press, hold a moment and lift on the control; nothing while it cannot be pressed.</summary>
    void Click(Button? button)
    {
        if (ClickPoint(button) is not Vector2 at) return;
        for (var i = 0; i < PressFrames; i++) script.Add(new PointerStep(at, true));
        for (var i = 0; i < SettleFrames; i++) script.Add(new PointerStep(at, false));
        Feed();
    }

    /// <summary>Press on one point, glide to the other, lift there.</summary>
    void Drag(Vector2 from, Vector2 to)
    {
        script.Add(new PointerStep(from, true));
        script.Add(new PointerStep(from, true));
        for (var k = 1; k <= GlideFrames; k++) script.Add(new PointerStep(Vector2.Lerp(from, to, k / (float)GlideFrames), true));
        for (var i = 0; i < SettleFrames; i++) script.Add(new PointerStep(to, false));
        Feed();
    }

    void Set(Vector2 at, bool held)
    {
        pointerAt = at;
        scene.Pointer.Set(at, held);
    }
}
