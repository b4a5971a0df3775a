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

    /// <summary>
    /// Draws frames until <paramref name="condition"/> holds, answering every skill menu on the way as a
    /// player would: a click on an offer once a tap counts, a stat upgrade when there is one, so the fight
    /// stays the one the test watches.
    /// </summary>
    public static void FightUntil(WindowRun run, Func<bool> condition, string what, int frameLimit)
    {
        for (var i = 0; i < frameLimit; i++)
        {
            if (condition()) return;
            if (SkillMenuShown() && GameUI.Instance!.Buttons[GameUI.PanelSkills]!.GetComponent<Game.Skills.SkillPanel>() is { AcceptsTap: true } panel)
            {
                var offers = panel._skillButton.Where(static b => b is not null && b.gameObject.activeInHierarchy).ToList();
                var pick = offers.FirstOrDefault(static b => b!.currentSkill is { prefab: null }) ?? offers[0];
                run.Click(WindowRun.PointOn(pick!.GetComponent<Button>()!) ?? throw new InvalidOperationException("the offer cannot be clicked"));
                continue;
            }
            run.Frames(1);
        }
        Assert.True(condition(), $"Not reached within {frameLimit} frames: {what}");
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
