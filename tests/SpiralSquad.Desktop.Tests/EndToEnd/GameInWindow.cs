using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Desktop.Tests.EndToEnd;

/// <summary>The game's states that window tests wait for, and where its controls and cells are on screen.</summary>
static class GameInWindow
{
    public static bool MergePhaseOpen() => GameInput.Instance is { IsTouchActive: true };

    public static bool PopUpShown() => GameUI.Instance is { IsPopUpOpen: true };

    public static bool CardsShown() => GameUI.Instance?.cardsPanel is { } panel && panel.activeInHierarchy;

    public static bool SkillMenuShown() => GameUI.Instance?.Buttons[GameUI.PanelSkills] is { ActiveSelf: true };

    /// <summary>After Fight: waits for the opening skill menu and clicks its first offer once a tap counts.</summary>
    public static void TakeOpeningSkill(WindowRun run)
    {
        run.RunUntil(SkillMenuShown, "the opening skill menu");
        run.Frames(30);
        run.Click(Control("SkillPanel", "Offer 1"));
        run.RunUntil(() => !SkillMenuShown(), "the skill menu closes");
    }

    public static Vector2 Cell(int x, int z) =>
        WindowRun.OnScreen((BoardSetting.cellsBoard[x, z] ?? throw new ArgumentException($"No cell {x}.{z} on this board.")).transform.position);

    /// <summary>Where a press goes to the HUD control <paramref name="parent"/>/<paramref name="name"/>.</summary>
    public static Vector2 Control(string parent, string name)
    {
        foreach (var button in GameUI.Instance!.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.gameObject.name == name && button.transform.parent?.gameObject.name == parent)
                return WindowRun.PointOn(button) ?? throw new InvalidOperationException($"{parent}/{name} cannot be clicked: it is hidden or covered.");
        throw new ArgumentException($"The HUD has no control {parent}/{name}.");
    }
}
