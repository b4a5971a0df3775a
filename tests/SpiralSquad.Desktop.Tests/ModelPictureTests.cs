/*
 * Checks the model pictures and silhouettes at two stages: as registered textures, and as they
 * appear on screen in the game's user interface. The first test runs the host with an extra probe
 * model, reads the textures back while the window is open, and confirms afterwards that they are
 * no longer registered. The other two play level 1 through PlayLevelOne, cut an icon out of the
 * screenshot with Inside and judge its colours. Inside takes the icon's place from the live
 * GameUI, so the interface must still be laid out as it was when the shot was taken.
 */
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Desktop.Rendering;
using SpiralSquad.Desktop.Tests.EndToEnd;
using SpiralSquad.Desktop.Ui;
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Tests;

/// <summary>The bot card pictures the window renders from the rank templates, in the real game's window.</summary>
public class ModelPictureTests
{
    /// <summary>
    /// Ranks run from 0 to 13; the loops and the expected picture count both rest on this.
    /// </summary>
    const int Ranks = 14;
    /// <summary>One icon per skill of the catalogue.</summary>
    const int SkillIcons = 16;
    /// <summary>
    /// Serves as the key in the model dictionary, and so also as the end of the probe's sprite id.
    /// </summary>
    const string Probe = "probe";
    static readonly Color probeTop = new(1f, 0f, 0f);
    static readonly Color probeBottom = new(0f, 0f, 1f);

    /// <summary>Every pixel of a texture, as the GPU holds it, rows from the top.</summary>
    static Raylib_cs.Color[,] Read(string spriteId)
    {
        // Fails here with the id in the message, before an unregistered texture could be read.
        Assert.True(SpriteRegistry.TryGet(spriteId, out var texture), $"\"{spriteId}\" is not registered");
        var image = Rl.LoadImageFromTexture(texture);
        try
        {
            return WindowFixture.PixelsOf(image);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    static HashSet<uint> Colours(Raylib_cs.Color[,] pixels)
    {
        var set = new HashSet<uint>();
        foreach (var c in pixels) set.Add(ColorConvert.Pack(c));
        return set;
    }

    /// <summary>Mean row and column of the pixels that pass, or null when none does.</summary>
    static Vector2? Centroid(Raylib_cs.Color[,] pixels, Func<Raylib_cs.Color, bool> pass, out int count)
    {
        // X averages the columns and Y the rows, so pixels (2,4) and (4,4) give (3,4). Rows count
        // from the top, which makes a smaller Y higher in the picture.
        var sum = Vector2.Zero;
        count = 0;
        for (var y = 0; y < pixels.GetLength(1); y++)
            for (var x = 0; x < pixels.GetLength(0); x++)
                if (pass(pixels[x, y]))
                {
                    sum += new Vector2(x, y);
                    count++;
                }
        // Null avoids dividing by zero when no pixel passes.
        return count == 0 ? null : sum / count;
    }

    /// <summary>A red box standing on a blue one, off the origin and flattened, so framing and orientation show.</summary>
    static GameObject ProbeTemplate()
    {
        var root = new GameObject(Probe);
        // Away from the origin, so a picture framed on the world's centre instead of the model
        // would fail the centring checks.
        root.transform.position = new Vector3(3f, 1f, -2f);
        foreach (var (name, y, colour) in (ReadOnlySpan<(string, float, Color)>)[("top", 1f, probeTop), ("bottom", 0f, probeBottom)])
        {
            var part = new GameObject(name);
            part.transform.SetParent(root.transform);
            // The centres lie one unit apart with red above blue, so a flipped picture swaps their
            // rows.
            part.transform.localPosition = new Vector3(0f, y, 0f);
            part.transform.localScale = new Vector3(0.6f, 1f, 0.6f);
            part.AddComponent<Renderer>().color = colour;
        }
        return root;
    }

    [Fact]
    public void Every_rank_has_a_model_picture_and_a_two_colour_silhouette_registered_until_the_window_closes()
    {
        WindowFixture.SkipWithoutDisplay();
        var checkedPictures = 0;
        var dir = WindowFixture.TempDir();
        var code = GameHost.Run(new HostOptions(DataDir: dir, Frames: 2, NoAudio: true, Seed: 1), (options, services) =>
        {
            var load = GameSceneLoader.Create(options, services);
            // Works on a copy, so the probe is added without touching the loaded scene's own
            // dictionary.
            var models = new Dictionary<string, GameObject>(load.SpriteModels) { [Probe] = ProbeTemplate() };
            return SceneLoad.Ready(load.Scene!, load.CloseOpenPanel, models);
        }, loop =>
        {
            // Each model yields a picture and a silhouette: 2 × (14 ranks + 16 icons + 1 probe) =
            // 62.
            Assert.Equal(2 * (Ranks + SkillIcons + 1), loop.Pictures.SpriteIds.Count);
            // A flat silhouette holds two colours, counting the transparent background, so more
            // than two means shading.
            foreach (var entry in Game.Skills.SkillsManager.Instance!.typeSkill)
                Assert.True(Colours(Read(entry.icon)).Count > 2, $"the icon of {entry.name} is a shaded picture of its model");
            for (var rank = 0; rank < Ranks; rank++)
            {
                var model = Read($"{ModelPictures.ModelPrefix}rank-{rank}");
                Assert.Equal((ModelPictures.Size, ModelPictures.Size), (model.GetLength(0), model.GetLength(1)));
                var colours = Colours(model);
                Assert.True(colours.Count > 8, $"rank {rank}'s picture has only {colours.Count} colours");
                // The corner must be fully transparent, or the picture would show a backdrop
                // behind the bot.
                Assert.Equal(0, model[0, 0].A);
                var silhouette = Colours(Read($"{ModelPictures.SilhouettePrefix}rank-{rank}"));
                // A set has no fixed order, so the values are sorted before the comparison.
                // Exactly two may occur, which also rules out half-transparent edge pixels.
                Assert.Equal([ColorConvert.Pack(new Raylib_cs.Color(0, 0, 0, 0)), ColorConvert.Pack(ModelPictures.SilhouetteColor)], silhouette.Order());
                checkedPictures++;
            }

            // Upright (the offscreen target's rows are flipped back), centred on the model and filling the picture.
            var probe = Read(ModelPictures.ModelPrefix + Probe);
            // The low floor of 60 lets shaded faces pass, while the caps on the other channels
            // keep the two boxes apart.
            var red = Centroid(probe, c => c.R > 60 && c.G < 20 && c.B < 20, out var redCount);
            var blue = Centroid(probe, c => c.B > 60 && c.R < 20 && c.G < 20, out var blueCount);
            Assert.True(red is not null && blue is not null, "the probe's two boxes are not both in its picture");
            Assert.True(red!.Value.Y < blue!.Value.Y, $"the picture is upside down: top box at row {red.Value.Y}, bottom box at row {blue.Value.Y}");
            var drawn = Centroid(probe, c => c.A > 0, out var drawnCount)!.Value;
            var middle = ModelPictures.Size / 2f;
            Assert.InRange(drawn.X, middle - 12f, middle + 12f);
            Assert.InRange(drawn.Y, middle - 12f, middle + 12f);
            // Each drawn pixel must be clearly red or clearly blue; a blended or stray colour
            // would make the sums differ.
            Assert.Equal(drawnCount, redCount + blueCount);
            // Counts rows holding at least one drawn pixel; the break keeps a row from counting
            // twice.
            var rows = 0;
            for (var y = 0; y < ModelPictures.Size; y++)
                for (var x = 0; x < ModelPictures.Size; x++)
                    if (probe[x, y].A > 0)
                    {
                        rows++;
                        break;
                    }
            // The model must span at least three quarters of the height yet leave one row empty,
            // so it is neither tiny nor filling every row.
            Assert.InRange(rows, ModelPictures.Size * 3 / 4, ModelPictures.Size - 1);
        });
        Assert.Equal(ExitCodes.Ok, code);
        // Shows that the checks inside the callback really ran for every rank.
        Assert.Equal(Ranks, checkedPictures);
        Assert.False(SpriteRegistry.TryGet(ModelPictures.ModelPrefix + "rank-0", out _));
        Assert.False(SpriteRegistry.TryGet(ModelPictures.SilhouettePrefix + "rank-13", out _));
    }

    /// <summary>Level 1's first merge by pointer: the pop-up of rank 1 opens, then (optionally) the collection.</summary>
    static Raylib_cs.Color[,] PlayLevelOne(bool openCollection)
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, openCollection ? "cards.png" : "pop-up.png");
        var code = WindowFixture.Play(GameSceneLoader.From(), dir, shot, run =>
        {
            run.RunUntil(GameInWindow.MergePhaseOpen, "merge phase open");
            run.Drag(GameInWindow.Cell(0, 1), GameInWindow.Cell(2, 1));
            run.RunUntil(GameInWindow.PopUpShown, "pop-up shown");
            if (!openCollection) return;
            // The pop-up opened by the merge is closed first, so that it does not cover the
            // collection in the screenshot.
            GameUI.Instance!.ClosePopUp();
            GameUI.Instance.OpenCards();
            run.RunUntil(GameInWindow.CardsShown, "card collection shown");
        });
        Assert.Equal(ExitCodes.Ok, code);
        return WindowFixture.ReadPng(shot);
    }

    /// <summary>The screenshot's pixels inside an image's rectangle, rows from the top.</summary>
    static Raylib_cs.Color[,] Inside(Raylib_cs.Color[,] shot, Image image)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        image.rectTransform!.GetScreenCorners(corners);
        // Taking the extremes of all four corners makes the result independent of their order.
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var height = shot.GetLength(1);
        // Rounds inward to keep whole pixels only: 10.3 to 50.8 becomes columns 11 up to, but not
        // including, 50.
        var (x0, x1) = ((int)MathF.Ceiling(min.X), (int)MathF.Floor(max.X));
        // Screen corners measure Y upward and picture rows run downward, so the top edge gives the
        // first row. With a height of 1000, Y from 200.4 to 300.6 becomes rows 700 up to 799.
        var (y0, y1) = (height - (int)MathF.Floor(max.Y), height - (int)MathF.Ceiling(min.Y));
        Assert.True(x1 - x0 > 8 && y1 - y0 > 8, $"{image.gameObject.name} is drawn too small to see: {x1 - x0}×{y1 - y0}");
        var part = new Raylib_cs.Color[x1 - x0, y1 - y0];
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++) part[x - x0, y - y0] = shot[x, y];
        return part;
    }

    /// <summary>The rank-1 bot's orange body, lit or in shade.</summary>
    static bool Orange(Raylib_cs.Color c) => c.R > c.G + 30 && c.G > c.B + 20;

    /// <summary>
    /// Needs over a twentieth of the icon to be orange, then allows the centroid to stray by less
    /// than 12% of the width: 24 pixels for an icon 200 wide.
    /// </summary>
    static void AssertCentredModel(Raylib_cs.Color[,] icon, string what)
    {
        var centre = Centroid(icon, Orange, out var count);
        var area = icon.GetLength(0) * icon.GetLength(1);
        Assert.True(centre is not null && count > area / 20, $"{what} shows little of the orange rank-1 bot ({count} of {area} pixels)");
        var middle = new Vector2(icon.GetLength(0), icon.GetLength(1)) / 2f;
        Assert.True(Vector2.Distance(centre!.Value, middle) < icon.GetLength(0) * 0.12f, $"{what}'s bot sits off centre: {centre} in a {icon.GetLength(0)}×{icon.GetLength(1)} picture");
    }

    [Fact]
    public void The_new_card_pop_up_shows_the_merged_bot_centred_in_its_picture()
    {
        var shot = PlayLevelOne(openCollection: false);
        var ui = GameUI.Instance!;
        Assert.True(ui.IsPopUpOpen);
        // Checking the sprite id as well as the pixels tells a wrong card from a badly drawn one.
        Assert.Equal($"{ModelPictures.ModelPrefix}rank-1", ui.cardPopUp!.icon!.sprite);
        AssertCentredModel(Inside(shot, ui.cardPopUp.icon), "the pop-up");
    }

    [Fact]
    public void The_collection_shows_reached_ranks_as_their_bots_and_the_rest_as_dark_silhouettes()
    {
        var shot = PlayLevelOne(openCollection: true);
        var cards = GameUI.Instance!.CardSetting!;
        Assert.True(GameUI.Instance.cardsPanel!.activeInHierarchy);
        AssertCentredModel(Inside(shot, cards.itemCard[1].icon!), "card 1");
        var locked = Inside(shot, cards.itemCard[5].icon!);
        var dark = ModelPictures.SilhouetteColor;
        // Only the count matters here, so the centroid is dropped. The three channel differences
        // together must stay under 12, which leaves room for slight blending.
        Centroid(locked, c => Math.Abs(c.R - dark.R) + Math.Abs(c.G - dark.G) + Math.Abs(c.B - dark.B) < 12, out var shadowed);
        Centroid(locked, Orange, out var orange);
        Assert.True(shadowed > locked.Length / 10, $"card 5 shows no silhouette ({shadowed} of {locked.Length} pixels)");
        // Not one orange pixel may show, so a locked card cannot pass with a partly coloured bot.
        Assert.Equal(0, orange);
    }
}
