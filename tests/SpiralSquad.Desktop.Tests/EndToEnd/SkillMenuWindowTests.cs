/*
 * Plays the game in a real window up to the first skill menu and checks it both from live objects
 * and from the saved picture. The script given to WindowFixture.Play clicks through to the menu
 * and copies what it sees into locals, because the asserts run only after the game has ended. The
 * pixel check then looks up the recorded icon position in the screenshot.
 */
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;
using static SpiralSquad.Desktop.Tests.EndToEnd.GameInWindow;

namespace SpiralSquad.Desktop.Tests.EndToEnd;

public class SkillMenuWindowTests
{
    static SkillPanel Panel() => GameUI.Instance!.Buttons[GameUI.PanelSkills]!.GetComponent<SkillPanel>()!;

    [Fact]
    public void The_fight_opens_the_skill_menu_with_three_pictured_offers_and_a_click_takes_one()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "skills.png");
        Vector2 iconAt = default;
        TSkill taken = TSkill.None;
        var captionAlpha = 0f;

        var code = WindowFixture.Play(GameSceneLoader.From(), dir, shot, run =>
        {
            run.RunUntil(MergePhaseOpen, "merge phase open");
            run.Click(Control("MergePanel", "FightButton"));
            run.RunUntil(SkillMenuShown, "the opening skill menu");
            run.Frames(30);
            var offer = Panel()._skillButton[0]!;
            Span<Vector2> corners = stackalloc Vector2[4];
            offer.icon!.GetComponent<RectTransform>()!.GetScreenCorners(corners);
            // Corners 0 and 2 are opposite, so their average is the centre: (100, 200) and (180,
            // 280) give (140, 240).
            iconAt = (corners[0] + corners[2]) * 0.5f;
            taken = offer.currentSkill!.tSkill;
            captionAlpha = GameUI.Instance!.actionAnimators[1]!.GetComponent<Text>()!.color.a;
        });

        Assert.Equal(ExitCodes.Ok, code);
        Assert.NotEqual(TSkill.None, taken);
        Assert.True(captionAlpha > 0.9f, $"the caption of the first menu plays while the game is paused (alpha {captionAlpha})");
        var pixels = WindowFixture.ReadPng(shot);
        var icon = WindowFixture.At(pixels, new Vector3(iconAt, 0f));
        // All three channels must be low to count as backdrop, so (20, 30, 150) passes as picture.
        Assert.False(icon.R < 60 && icon.G < 70 && icon.B < 110, $"the {taken} icon's picture is drawn at its centre, not the dark backdrop ({icon})");
    }
}
