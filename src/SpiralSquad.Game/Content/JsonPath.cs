/*
 * Builds the location strings of content faults by adding one member or index step to the parent's
 * path.
 */
namespace SpiralSquad.Game.Content;

/// <summary>JSON paths for error messages: $.templates[0].components[1].fields.speed.</summary>
internal static class JsonPath
{
    public const string Root = "$";

    public static string Member(string path, string name)
    {
        // A name like my-key is bracketed, giving $['my-key'], so its punctuation cannot pass for
        // path steps.
        foreach (var ch in name)
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '_') return $"{path}['{name}']";
        return name.Length == 0 ? $"{path}['']" : $"{path}.{name}";
    }

    public static string Index(string path, int index) => $"{path}[{index}]";
}
