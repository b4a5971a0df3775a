namespace SpiralSquad.Platform;

/// <summary>
/// A set of layers (bit n = layer n, 0..31) as queries take it, with the project's table of layer names.
/// Converts to and from a plain int, so either can be stored in a field.
/// </summary>
public struct LayerMask
{
    public const int LayerCount = 32;

    static readonly string[] builtInNames = DefaultNames();
    static readonly string[] names = (string[])builtInNames.Clone();

    /// <summary>The names the engine gives layers before content names any (0 "Default", 4 "Water", ...); unnamed layers are "".</summary>
    public static IReadOnlyList<string> BuiltInNames { get; } = Array.AsReadOnly(builtInNames);

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (value & (1 << layer)) != 0;

    /// <summary>Names the layer <paramref name="layer"/>; an empty name clears it. Content sets the table at start-up.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        ArgumentNullException.ThrowIfNull(name);
        names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < LayerCount; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? names[layer] : "";

    /// <summary>The mask of the named layers; an unknown name is reported and left out.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer < 0) Log.Warning($"Layer mask: there is no layer named \"{name}\".");
            else mask |= 1 << layer;
        }
        return mask;
    }

    static string[] DefaultNames()
    {
        var table = new string[LayerCount];
        Array.Fill(table, "");
        table[0] = "Default";
        table[1] = "TransparentFX";
        table[2] = "Ignore Raycast";
        table[4] = "Water";
        table[5] = "UI";
        return table;
    }

    public override readonly string ToString() => $"LayerMask({value})";
}
