/*
 * Translates a level's JSON into object, component and field drafts without building any object.
 * Read walks the members and hands "board" and "squad" to ReadBoard and ReadSquad, whose results
 * become children of the level's root draft; ReadBoard in turn hands the placements to ReadBots.
 * Where the level's notation differs from a field's, Element writes new JSON in the field's shape,
 * and the draft keeps the file and path of the level entry so that later messages point there.
 * Faults go to the reader, and a null result tells the caller that the part cannot be used.
 */
using System.Text.Json;

namespace SpiralSquad.Game.Content;

/// <summary>
/// The typed level entry, turned into an ordinary object draft:
/// <code>
/// { "id": "level-1", "name": "Level 1", "base": "level-common", "coinBonus": 0,
///   "board": { "size": 3, "cell": "cell", "position": [0, 0, 0],
///              "bots": [ { "rank": 0, "x": 0, "z": 1 } ], "fields": { ... } },
///   "squad": { "position": [0, 0, 0], "fields": { "speedMove": 5, "distance": 0.6, "radius": 1 } },
///   "children": [ ...object nodes... ] }
/// </code>
/// The root gets a LevelSetting (countCoin = coinBonus) and a child "Board" with a BoardSetting
/// (sizeX = sizeZ = size, cellPrefab = the "cell" template, PlayerBotSettings from "bots", whose rank r
/// names the template "rank-r"); "fields" adds further BoardSetting fields. "squad" places the child
/// "Squad" and sets its FightController fields. With "base", the level extends
/// that template (children of the same name merge), so shared rigs (squad, waves, floor) live once.
/// </summary>
internal static class LevelFormat
{
    /// <summary>
    /// Highest rank allowed, itself included, so ranks 0 to 13 are valid and each one used needs a
    /// template with the id from RankTemplateId.
    /// </summary>
    public const int MaxRank = 13;
    public const string BoardObjectName = "Board";
    public const string SquadObjectName = "Squad";

    /// <summary>
    /// This list only feeds the message about unknown members; the switch in Read decides what is
    /// accepted, so a new member has to be added in both places.
    /// </summary>
    static readonly string[] levelMembers = ["id", "name", "base", "coinBonus", "board", "squad", "children"];
    static readonly string[] squadMembers = ["position", "fields"];
    static readonly string[] boardMembers = ["size", "cell", "position", "bots", "fields"];
    /// <summary>
    /// Besides feeding the message, this is the list of required members: ReadBots demands every
    /// name in it, so an optional member cannot simply be added here.
    /// </summary>
    static readonly string[] botMembers = ["rank", "x", "z"];

    /// <summary>Template id of the player bot of a rank.</summary>
    public static string RankTemplateId(int rank) => $"rank-{rank}";

    /// <summary>
    /// Returns null if the entry is not an object, has no usable id, or has a missing or rejected
    /// board. Other faults, such as an unknown member or a negative bonus, are reported while the
    /// draft is still returned, so a result does not mean that the entry was free of faults.
    /// </summary>
    public static (string id, ObjectDraft draft)? Read(ContentReader reader, string file, JsonElement e, string path)
    {
        if (!reader.ExpectObject(file, e, path, "a level")) return null;
        string? id = null;
        var draft = new ObjectDraft { File = file, Path = path };
        var levelSetting = new ComponentDraft { File = file, Path = path, TypeName = "LevelSetting" };
        // Added before any member is read, so every level has this component; without a
        // "coinBonus" it just carries no field.
        draft.Components.Add(levelSetting);
        var ok = true;
        foreach (var member in e.EnumerateObject())
        {
            var p = JsonPath.Member(path, member.Name);
            var v = member.Value;
            switch (member.Name)
            {
                case "id": id = reader.NonEmptyString(file, v, p); break;
                case "name": draft.Name = reader.NonEmptyString(file, v, p); break;
                case "base": draft.Base = reader.NonEmptyString(file, v, p); break;
                case "coinBonus":
                    if (reader.Int(file, v, p) is int bonus)
                    {
                        if (bonus < 0) reader.Fault(file, p, $"the coin bonus cannot be negative ({bonus})");
                        else levelSetting.Fields.Add(new FieldDraft("countCoin", v, file, p));
                    }
                    break;
                case "board":
                    var board = ReadBoard(reader, file, v, p);
                    // Only a flag is set, so the members after a rejected board are still read and
                    // their faults reported in the same run.
                    if (board is null) ok = false;
                    else draft.Children.Add(board);
                    break;
                case "squad":
                    var squad = ReadSquad(reader, file, v, p);
                    // Unlike the board, a squad that cannot be read is left out without rejecting
                    // the level.
                    if (squad is not null) draft.Children.Add(squad);
                    break;
                case "children":
                    foreach (var (item, itemPath) in reader.Items(file, v, p))
                    {
                        var child = reader.ReadObject(file, item, itemPath, allowId: false);
                        if (child is not null) draft.Children.Add(child);
                    }
                    break;
                default:
                    reader.Fault(file, p, $"unknown member \"{member.Name}\"; a level has {string.Join(", ", levelMembers)}");
                    break;
            }
        }
        if (id is null)
        {
            // Only an absent id is reported here. One that is present but unusable has already
            // been through NonEmptyString, and calling it missing would mislead.
            if (!e.TryGetProperty("id", out _)) reader.Fault(file, path, "a level needs an \"id\"");
            return null;
        }
        // Looks at the JSON and not at the draft, because a board that was present but rejected
        // has already cleared ok and should not be reported as missing.
        if (!e.TryGetProperty("board", out _))
        {
            reader.Fault(file, path, "a level needs a \"board\"");
            return null;
        }
        // A level without a usable name takes its id, so { "id": "level-1", ... } is named
        // "level-1".
        draft.Name ??= id;
        return ok ? (id, draft) : null;
    }

    /// <summary>
    /// Returns null only if the value is not an object. The field names are passed on unchecked,
    /// each with its own path, so that a later fault can name the exact entry.
    /// </summary>
    static ObjectDraft? ReadSquad(ContentReader reader, string file, JsonElement e, string path)
    {
        if (!reader.ExpectObject(file, e, path, "the squad")) return null;
        var squad = new ObjectDraft { File = file, Path = path, Name = SquadObjectName };
        var controller = new ComponentDraft { File = file, Path = path, TypeName = "FightController" };
        squad.Components.Add(controller);
        foreach (var member in e.EnumerateObject())
        {
            var p = JsonPath.Member(path, member.Name);
            switch (member.Name)
            {
                case "position": squad.Position = reader.Vector(file, member.Value, p); break;
                case "fields":
                    // This break leaves only the switch; the loop goes on with the squad's other
                    // members.
                    if (!reader.ExpectObject(file, member.Value, p, "an object of field values")) break;
                    foreach (var field in member.Value.EnumerateObject())
                        controller.Fields.Add(new FieldDraft(field.Name, field.Value, file, JsonPath.Member(p, field.Name)));
                    break;
                default:
                    reader.Fault(file, p, $"unknown member \"{member.Name}\"; the squad has {string.Join(", ", squadMembers)}");
                    break;
            }
        }
        return squad;
    }

    /// <summary>
    /// Returns null if the value is not an object, the size is missing or not allowed, or any bot
    /// placement is rejected. A missing "cell" is reported, but the board is still returned.
    /// </summary>
    static ObjectDraft? ReadBoard(ContentReader reader, string file, JsonElement e, string path)
    {
        if (!reader.ExpectObject(file, e, path, "a board")) return null;
        var board = new ObjectDraft { File = file, Path = path, Name = BoardObjectName };
        var setting = new ComponentDraft { File = file, Path = path, TypeName = "BoardSetting" };
        board.Components.Add(setting);
        int? size = null;
        var sizeElement = default(JsonElement);
        JsonElement? bots = null;
        string botsPath = JsonPath.Member(path, "bots");
        foreach (var member in e.EnumerateObject())
        {
            var p = JsonPath.Member(path, member.Name);
            var v = member.Value;
            switch (member.Name)
            {
                case "size":
                    size = reader.Int(file, v, p);
                    if (size is not null and not (3 or 5 or 7))
                    {
                        reader.Fault(file, p, $"a board is 3, 5 or 7 cells across, not {size}");
                        // Clearing the size makes the check after the loop reject the board, so no
                        // placement is tested against a diamond of the wrong shape.
                        size = null;
                    }
                    sizeElement = v;
                    break;
                case "cell":
                    var cell = reader.NonEmptyString(file, v, p);
                    // The level gives a plain id, but the field takes a reference, so "cell" is
                    // rewritten as {"template": "cell"}. The path stays that of the plain id.
                    if (cell is not null) setting.Fields.Add(new FieldDraft("cellPrefab", Element(w => TemplateRef(w, cell)), file, p));
                    break;
                case "position": board.Position = reader.Vector(file, v, p); break;
                // Only kept for now: JSON members come in any order, and the placements cannot be
                // checked until the size is known.
                case "bots": bots = v; break;
                case "fields":
                    if (!reader.ExpectObject(file, v, p, "an object of field values")) break;
                    foreach (var field in v.EnumerateObject())
                        setting.Fields.Add(new FieldDraft(field.Name, field.Value, file, JsonPath.Member(p, field.Name)));
                    break;
                default:
                    reader.Fault(file, p, $"unknown member \"{member.Name}\"; a board has {string.Join(", ", boardMembers)}");
                    break;
            }
        }
        if (!e.TryGetProperty("size", out _)) reader.Fault(file, path, "a board needs a \"size\" (3, 5 or 7)");
        if (!e.TryGetProperty("cell", out _)) reader.Fault(file, path, "a board needs a \"cell\" template id");
        if (size is not int n) return null;
        // Both fields take the same JSON element, which keeps the board square, and a fault in
        // either points at the one "size" entry.
        setting.Fields.Add(new FieldDraft("sizeX", sizeElement, file, JsonPath.Member(path, "size")));
        setting.Fields.Add(new FieldDraft("sizeZ", sizeElement, file, JsonPath.Member(path, "size")));
        // Without "bots" the field is not written at all, whereas an empty array writes an empty
        // list.
        if (bots is JsonElement list)
        {
            var placement = ReadBots(reader, file, list, botsPath, n);
            if (placement is null) return null;
            setting.Fields.Add(new FieldDraft("PlayerBotSettings", placement.Value, file, botsPath));
        }
        return board;
    }

    /// <summary>
    /// Checks the placements and rewrites them in the shape of the PlayerBotSettings field. One bad
    /// placement rejects the whole list, but the loop continues so that the others are checked too.
    /// </summary>
    static JsonElement? ReadBots(ContentReader reader, string file, JsonElement e, string path, int size)
    {
        var entries = new List<(int rank, int x, int z)>();
        // Maps each occupied cell to the path of the bot that holds it, so a clash can name the
        // earlier entry. Rejected bots are not recorded and so block no cell.
        var taken = new Dictionary<(int, int), string>();
        var ok = true;
        foreach (var (item, itemPath) in reader.Items(file, e, path))
        {
            if (!reader.ExpectObject(file, item, itemPath, "a bot placement")) { ok = false; continue; }
            int? rank = null, x = null, z = null;
            foreach (var member in item.EnumerateObject())
            {
                var p = JsonPath.Member(itemPath, member.Name);
                switch (member.Name)
                {
                    case "rank": rank = reader.Int(file, member.Value, p); break;
                    case "x": x = reader.Int(file, member.Value, p); break;
                    case "z": z = reader.Int(file, member.Value, p); break;
                    default: reader.Fault(file, p, $"unknown member \"{member.Name}\"; a bot placement has {string.Join(", ", botMembers)}"); break;
                }
            }
            foreach (var required in botMembers)
                if (!item.TryGetProperty(required, out _)) reader.Fault(file, itemPath, $"a bot placement needs \"{required}\"");
            if (rank is not int r || x is not int cx || z is not int cz) { ok = false; continue; }
            // Rank, cell and occupancy are tested in this order, and the first failure skips the
            // rest, so a bot gets at most one of these three messages. The occupancy test can then
            // rely on a real cell.
            if (r is < 0 or > MaxRank) { reader.Fault(file, JsonPath.Member(itemPath, "rank"), $"a rank is 0 to {MaxRank}, not {r}"); ok = false; continue; }
            if (!IsCell(size, cx, cz)) { reader.Fault(file, itemPath, $"x {cx}, z {cz} is not a cell of the {size} x {size} diamond"); ok = false; continue; }
            if (taken.TryGetValue((cx, cz), out var other)) { reader.Fault(file, itemPath, $"x {cx}, z {cz} already holds the bot at {other}"); ok = false; continue; }
            taken[(cx, cz)] = itemPath;
            entries.Add((r, cx, cz));
        }
        if (!ok) return null;
        // The placement { "rank": 0, "x": 0, "z": 1 } becomes {"playerPrefab": {"template":
        // "rank-0"}, "indexPosX": 0, "indexPosZ": 1}, in the order of the level's list.
        return Element(w =>
        {
            w.WriteStartArray();
            foreach (var (rank, x, z) in entries)
            {
                w.WriteStartObject();
                w.WritePropertyName("playerPrefab");
                TemplateRef(w, RankTemplateId(rank));
                w.WriteNumber("indexPosX", x);
                w.WriteNumber("indexPosZ", z);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>The diamond masks: a cell lies within the centre's Manhattan radius.</summary>
    public static bool IsCell(int size, int x, int z)
    {
        // For size 3 the centre is 1: cell (0, 1) is 1 step away and belongs, corner (0, 0) is 2
        // away and does not. Sizes 3, 5 and 7 have 5, 13 and 25 cells. The range tests come first,
        // so extreme coordinates never reach the subtraction, where they could overflow.
        var c = (size - 1) / 2;
        return x >= 0 && z >= 0 && x < size && z < size && Math.Abs(x - c) + Math.Abs(z - c) <= c;
    }

    /// <summary>
    /// Writes the reference form that ContentValues.Reference reads, so generated references follow
    /// the same rules as handwritten ones.
    /// </summary>
    static void TemplateRef(Utf8JsonWriter w, string id)
    {
        w.WriteStartObject();
        w.WriteString("template", id);
        w.WriteEndObject();
    }

    static JsonElement Element(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer must be disposed before parsing, since that flushes its last bytes into the
        // buffer; otherwise the JSON could be incomplete.
        using (var w = new Utf8JsonWriter(buffer)) write(w);
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        // The clone outlives the document, which is disposed on return; the plain root element
        // would be unusable by the time the draft is read.
        return doc.RootElement.Clone();
    }
}
