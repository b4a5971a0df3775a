/*
 * Proves that faulty content is refused with a precise message. Each case copies the shipped
 * content into its own temporary folder, Break changes one thing there through Edit, and the
 * loader is then run on the copy. The test expects no library and exactly one error that names the
 * file, the JSON path and the fault. The kind strings in the InlineData rows must match the switch
 * labels in Break, because they are the only link between the two.
 */
using System.Text.Json.Nodes;
using SpiralSquad.Game.Content;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Tests.Content;

/// <summary>The shipped content with one fault put in: start-up stops with one message naming the file, the JSON path and the fault.</summary>
public sealed class HostileContentTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test instance its own folder. xUnit creates a new
    /// instance for every theory row, so one row's fault can't leak into the next.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "spiral-squad-tests", "content-" + Guid.NewGuid().ToString("N"));

    public HostileContentTests() => CopyFolder(ContentLoader.FindDirectory(), root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Copies the files of one folder and then calls itself for each subfolder, so relative paths
    /// such as levels/levels.json stay the same under the new root.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>
    /// Parses the file, lets the callback change the node tree in place and writes it back. The
    /// result is still well-formed JSON, so what the loader rejects is the content and not the
    /// syntax.
    /// </summary>
    void Edit(string file, Action<JsonNode> edit)
    {
        var path = Path.Combine(root, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>
    /// The index counts from zero, so index 1 here is reported as $.levels[1] in the expected
    /// message.
    /// </summary>
    static JsonObject Level(JsonNode levels, int index) => levels["levels"]![index]!.AsObject();

    /// <summary>
    /// Finds a template by id and not by position, and throws when there is none, so a renamed
    /// template fails in the setup and not in the assertions.
    /// </summary>
    static JsonObject Template(JsonNode file, string id) =>
        file["templates"]!.AsArray().Select(t => t!.AsObject()).First(t => (string?)t["id"] == id);

    static JsonObject Component(JsonObject node, string type) =>
        node["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);

    /// <summary>One fault per case: where it goes, and what the message must say (file, path, fault).</summary>
    void Break(string kind)
    {
        switch (kind)
        {
            case "a level without its board":
                Edit("levels/levels.json", l => Level(l, 0).Remove("board"));
                break;
            case "a number written as text":
                Edit("ranks/ranks.json", r => Component(Template(r, "rank-1"), "PlayerBot")["fields"]!["damage"] = "lots");
                break;
            case "an unknown template name":
                Edit("levels/waves.json", w => Component(Template(w, "wave-1-1"), "EnemySpawner")["fields"]!["typeEnemies"]![0]!["typeBotPrefab"] = new JsonObject { ["template"] = "enemy-nobody" });
                break;
            case "an empty wave list":
                Edit("levels/levels.json", l => Level(l, 0)["children"]![0]!["components"]![0]!["fields"]!["countWaves"] = new JsonArray());
                break;
            case "a board six cells across":
                Edit("levels/levels.json", l => Level(l, 1)["board"]!["size"] = 6);
                break;
            case "fewer rank templates than cards":
                // Index 13 is the fourteenth rank template. Removing it leaves ranks 0 to 12, one
                // fewer than the full set.
                Edit("scene.json", s => Component(s["scene"]!.AsArray().Select(o => o!.AsObject()).First(o => (string?)o["name"] == "GameManager"), "GameManager")["fields"]!["PlayerBotsPrefab"]!.AsArray().RemoveAt(13));
                break;
            case "a base that loops":
                // Points the base of wave-base at wave-1-1, which closes a ring of bases that can
                // never be fully resolved.
                Edit("levels/waves.json", w => Template(w, "wave-base")["base"] = "wave-1-1");
                break;
            case "an instance that holds itself":
                // The child named Inner is based on the very template that contains it, so
                // expanding it would never end.
                Edit("effects/effects.json", e => e["templates"]!.AsArray().Add(new JsonObject
                {
                    ["id"] = "russian-doll",
                    ["children"] = new JsonArray(new JsonObject { ["name"] = "Inner", ["base"] = "russian-doll" }),
                }));
                break;
            case "an unknown member":
                // The misspelled key is the fault: a member the loader doesn't know has to be
                // reported and not silently ignored.
                Edit("levels/levels.json", l => Level(l, 2)["coinBonsu"] = 3);
                break;
            default:
                // A row whose kind has no case throws here; otherwise it would go on to load
                // unbroken content.
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("a level without its board", "levels/levels.json", "$.levels[0]", "board")]
    [InlineData("a number written as text", "ranks/ranks.json", "fields.damage", "lots")]
    [InlineData("an unknown template name", "levels/waves.json", "typeBotPrefab", "enemy-nobody")]
    // The check is the wave sequence's own, told where the levels' common base writes it, through the level that emptied it.
    [InlineData("an empty wave list", "levels/level-common.json", "via \"level-1\"", "countWaves lists no waves")]
    [InlineData("a board six cells across", "levels/levels.json", "$.levels[1].board.size", "6")]
    [InlineData("fewer rank templates than cards", "scene.json", "$.scene", "PlayerBotsPrefab")]
    [InlineData("a base that loops", "levels/waves.json", "$.templates[0]", "wave-base")]
    [InlineData("an instance that holds itself", "effects/effects.json", "$.templates", "russian-doll")]
    [InlineData("an unknown member", "levels/levels.json", "$.levels[2]", "coinBonsu")]
    public void Broken_content_stops_the_start_with_one_message_naming_file_path_and_fault(string kind, string file, string path, string fault)
    {
        Break(kind);

        var result = GameSceneFactory.LoadContent(root);

        Assert.Null(result.Library);
        // Single also guards against follow-on errors: one fault must not set off a string of
        // further messages.
        var error = Assert.Single(result.Errors).ToString();
        // The message starts with the name of the content folder, here the temporary one, followed
        // by the relative file. Backslashes are turned into slashes so that the comparison holds
        // on Windows too.
        Assert.StartsWith($"{Path.GetFileName(root)}/{file}: ", error.Replace('\\', '/'));
        Assert.Contains(path, error);
        Assert.Contains(fault, error);
    }
}
