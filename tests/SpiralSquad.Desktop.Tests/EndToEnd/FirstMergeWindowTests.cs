using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Desktop.Tests.EndToEnd;

public class FirstMergeWindowTests
{
    /// <summary>The frames of the play: wait for the merge phase, drag, click the pop-up away, open the cards, Esc.</summary>
    const int PressBot = 40, ReleaseBot = 56, PressClose = 80, ReleaseClose = 84, PressCards = 100, ReleaseCards = 104, Escape = 120, Last = 140;

    [Fact]
    public void In_the_window_a_scripted_mouse_merges_the_level_one_bots_closes_the_pop_up_and_Esc_closes_the_cards()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "merged.png");
        WindowLoop? window = null;
        var frame = 0;
        Vector2 from = default, to = default, close = default, cards = default;
        var popUpSeen = false;
        var cardsSeen = false;

        var code = GameHost.Run(new HostOptions(DataDir: dir, Frames: Last, Screenshot: shot, NoAudio: true, Seed: 1), GameSceneLoader.From(), loop =>
        {
            window = loop;
            loop.ScriptedInput = scene =>
            {
                frame++;
                var ui = GameUI.Instance;
                if (frame == PressBot)
                {
                    from = OnScreen(BoardSetting.cellsBoard[0, 1]!);
                    to = OnScreen(BoardSetting.cellsBoard[2, 1]!);
                }
                if (frame == PressClose) close = PointOn(scene, Control("CardPopUp", "CloseButton"));
                if (frame == PressCards) cards = PointOn(scene, Control("MergePanel", "CardsButton"));
                popUpSeen |= ui is { IsPopUpOpen: true };
                cardsSeen |= ui?.cardsPanel is { } panel && panel.activeInHierarchy;
                if (frame == Escape) window!.Escape();

                var (at, held) = frame switch
                {
                    >= PressBot and < ReleaseBot => (Vector2.Lerp(from, to, (frame - PressBot) / (float)(ReleaseBot - 1 - PressBot)), true),
                    ReleaseBot => (to, false),
                    >= PressClose and < ReleaseClose => (close, true),
                    ReleaseClose => (close, false),
                    >= PressCards and < ReleaseCards => (cards, true),
                    ReleaseCards => (cards, false),
                    _ => (scene.Pointer.position, false),
                };
                scene.Pointer.Set(at, held);
            };
        });

        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(popUpSeen, "the merge opened no card pop-up");
        Assert.True(cardsSeen, "the Cards control opened no collection");
        var ui = GameUI.Instance!;
        Assert.False(ui.IsPopUpOpen);
        Assert.False(ui.cardsPanel!.activeInHierarchy);
        Assert.True(GameInput.Instance is { IsTouchActive: true });
        Assert.Null(BoardSetting.cellsBoard[0, 1]!.playerBot);
        var merged = BoardSetting.cellsBoard[2, 1]!.playerBot;
        Assert.Equal(1, merged!.rank);

        // Nothing covers the board in the last frame: the merged bot's body is drawn in its own orange.
        var body = merged.gameObject.GetComponentsInChildren<Renderer>()[0];
        var pixel = WindowFixture.At(WindowFixture.ReadPng(shot), Camera.main!.WorldToScreenPoint(body.transform.position));
        Assert.True(pixel.R > pixel.G + 40 && pixel.R > pixel.B + 60, $"the rank-1 bot's body is drawn {pixel}");
    }

    static Vector2 OnScreen(Cell cell)
    {
        var p = Camera.main!.WorldToScreenPoint(cell.transform.position);
        return new Vector2(p.X, p.Y);
    }

    static Button Control(string parent, string name)
    {
        foreach (var button in GameUI.Instance!.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.gameObject.name == name && button.transform.parent?.gameObject.name == parent) return button;
        throw new ArgumentException($"The HUD has no control {parent}/{name}.");
    }

    /// <summary>A screen point where a press goes to <paramref name="button"/>, by the UI's own hit test.</summary>
    static Vector2 PointOn(Scene scene, Button button)
    {
        var screen = scene.Ui.screenSize;
        for (var y = 4f; y < screen.Y; y += 8f)
            for (var x = 4f; x < screen.X; x += 8f)
                if (ReferenceEquals(scene.Ui.HandlerAt(new Vector2(x, y)), button)) return new Vector2(x, y);
        throw new InvalidOperationException($"{button.gameObject.name} cannot be clicked: it is hidden or covered.");
    }
}
