using System.Text.Json;

namespace SpiralSquad.Game.Content;

/// <summary>
/// A content file's <c>"physics"</c>: the names of the layers content uses, and the pairs of layers that never
/// make contacts; every other pair meets.
/// <code>"physics": { "layers": { "Enemy": 12, "SquadBullet": 13 }, "ignoreLayerCollisions": [["SquadBullet", "SquadBullet"], ["SquadBullet", "Squad"]] }</code>
/// The layer names of every file are read before anything else, so any file may use a name another declares.
/// </summary>
internal static class PhysicsFormat
{
    public const string Member = "physics";
    const string PairsMember = "ignoreLayerCollisions";
    static readonly string[] members = ["layers", PairsMember];

    /// <summary>Declares the section's layer names and checks its shape; the pairs wait for <see cref="ReadIgnoredPairs"/>.</summary>
    public static void ReadLayers(ContentReader reader, string file, JsonElement e, string path, ContentLayers layers)
    {
        if (!reader.ExpectObject(file, e, path, "the physics settings")) return;
        foreach (var member in e.EnumerateObject())
        {
            var p = JsonPath.Member(path, member.Name);
            switch (member.Name)
            {
                case "layers":
                    if (!reader.ExpectObject(file, member.Value, p, "an object of layer names and their numbers")) break;
                    foreach (var layer in member.Value.EnumerateObject())
                    {
                        var layerPath = JsonPath.Member(p, layer.Name);
                        if (reader.Int(file, layer.Value, layerPath) is not int number) continue;
                        if (layers.Declare(layer.Name, number, file) is { } fault) reader.Fault(file, layerPath, fault);
                    }
                    break;
                case PairsMember:
                    break;
                default:
                    reader.Fault(file, p, $"unknown member \"{member.Name}\"; the physics settings have {string.Join(", ", members)}");
                    break;
            }
        }
    }

    /// <summary>Sets apart the pairs of layers the section lists, once every file's layer names are known.</summary>
    public static void ReadIgnoredPairs(ContentReader reader, string file, JsonElement e, string path, ContentLayers layers)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(PairsMember, out var pairs)) return;
        foreach (var (item, itemPath) in reader.Items(file, pairs, JsonPath.Member(path, PairsMember)))
        {
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2)
            {
                reader.Fault(file, itemPath, $"expected a pair of layer names [\"A\", \"B\"], found {ContentReader.Describe(item)}");
                continue;
            }
            var a = Layer(reader, file, item[0], JsonPath.Index(itemPath, 0), layers);
            var b = Layer(reader, file, item[1], JsonPath.Index(itemPath, 1), layers);
            if (a >= 0 && b >= 0) layers.Collisions.Ignore(a, b);
        }
    }

    static int Layer(ContentReader reader, string file, JsonElement e, string path, ContentLayers layers)
    {
        if (reader.NonEmptyString(file, e, path) is not { } name) return -1;
        var layer = layers.Find(name);
        if (layer < 0) reader.Fault(file, path, $"no layer is named \"{name}\"; the layers are {layers.Describe()}");
        return layer;
    }
}
