/*
 * Starts a fight in a real window, waits until at least two bullets exist, then sets one bot's
 * health to half and checks the bar in the screenshot. The bar is kept in a local so that, after
 * the run, its transform and the main camera can tell which pixels to read.
 */
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using static SpiralSquad.Desktop.Tests.EndToEnd.GameInWindow;

namespace SpiralSquad.Desktop.Tests.EndToEnd;

public class SquadWindowTests
{
    static List<Bullet> Bullets()
    {
        var bullets = new List<Bullet>();
        Scene.Current.FindAll(bullets);
        return bullets;
    }

    [Fact]
    public void In_the_window_the_squad_shoots_and_a_half_spent_health_bar_reads_from_the_left_as_the_camera_sees_it()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "squad.png");
        var keep = Environment.GetEnvironmentVariable("SQUAD_SHOT");
        HealthBar? bar = null;

        var code = WindowFixture.Play(GameSceneLoader.From(), dir, shot, run =>
        {
            run.RunUntil(MergePhaseOpen, "merge phase open");
            run.Click(Control("MergePanel", "FightButton"));
            FightUntil(run, () => Bullets().Count >= 2, "the squad is shooting", frameLimit: 1200);
            bar = GameManager.Instance!.FightController!.GetPlayerBots()[0].GetHealth()!;
            // This sets only the target; the image's fillAmount eases towards it over later
            // frames, hence the wait below.
            bar.currentFill = bar.maxHealth * 0.5f;
            run.RunUntil(() => MathF.Abs(bar.fillImage!.fillAmount - 0.5f) < 0.01f, "the bar has eased to half");
        });
        // Copied before the asserts, so the picture is kept even when one fails.
        if (keep is not null) File.Copy(shot, keep, true);

        Assert.Equal(ExitCodes.Ok, code);
        var pixels = WindowFixture.ReadPng(shot);
        var camera = Camera.main!;
        // The bar is 90 canvas units wide; a quarter of its width either side of its centre, as the screen shows them.
        var centre = bar!.transform.position;
        // A quarter of 90 is 22.5 canvas units, which lossyScale turns into world units: a scale
        // of 0.01 gives 0.225.
        var side = bar.transform.right * (90f * 0.25f * bar.transform.lossyScale.X);
        var a = camera.WorldToScreenPoint(centre + side);
        var b = camera.WorldToScreenPoint(centre - side);
        // Sorted by screen X, since the bar's own right axis may point to the screen's left.
        var (left, right) = a.X < b.X ? (a, b) : (b, a);
        var full = WindowFixture.At(pixels, left);
        var spent = WindowFixture.At(pixels, right);
        Assert.True(full.G > full.R + 60 && full.G > full.B + 30, $"the bar's left half is filled green, not {full}");
        Assert.True(spent.G < 90 && spent.R < 90, $"the bar's right half shows its dark back, not {spent}");

    }
}
