namespace SpiralSquad.Game.Content;

/// <summary>
/// The layer names content declares beside the built-in ones, and its layer-collision table: which pairs of
/// layers never make contacts. A game scene takes both when it is made.
/// </summary>
public sealed class ContentLayers
{
    readonly string[] names = LayerMask.BuiltInNames.ToArray();
    readonly string?[] declaredIn = new string?[LayerMask.LayerCount];

    public LayerCollisionTable Collisions { get; } = new();

    /// <summary>The layer named <paramref name="name"/>, or -1.</summary>
    public int Find(string name) => name.Length == 0 ? -1 : Array.IndexOf(names, name);

    public string NameOf(int layer) => layer is >= 0 and < LayerMask.LayerCount ? names[layer] : "";

    /// <summary>Names layer <paramref name="layer"/>, as <paramref name="file"/> declares; returns the fault, or null.</summary>
    internal string? Declare(string name, int layer, string file)
    {
        if (name.Length == 0) return "a layer name cannot be empty";
        if (layer is < 0 or >= LayerMask.LayerCount) return $"a layer is 0 to 31, not {layer}";
        var named = Find(name);
        if (named == layer) return null;
        if (named >= 0) return $"\"{name}\" already names layer {named} ({Origin(named)})";
        if (names[layer].Length > 0) return $"layer {layer} is already named \"{names[layer]}\" ({Origin(layer)})";
        names[layer] = name;
        declaredIn[layer] = file;
        return null;
    }

    string Origin(int layer) => declaredIn[layer] is { } file ? $"in {file}" : "built in";

    /// <summary>Every named layer, for a message.</summary>
    internal string Describe() => string.Join(", ", names.Where(n => n.Length > 0).Select(n => $"\"{n}\""));

    /// <summary>Puts the names into the project's layer table, which content and game code read names through.</summary>
    internal void ApplyNames()
    {
        for (var layer = 0; layer < LayerMask.LayerCount; layer++) LayerMask.SetLayerName(layer, names[layer]);
    }

    /// <summary>Makes <paramref name="scene"/> use these names and this collision table.</summary>
    public void ApplyTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ApplyNames();
        scene.Physics.layerCollisions.CopyFrom(Collisions);
    }
}
