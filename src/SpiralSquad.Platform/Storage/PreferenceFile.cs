/*
 * Carries PreferenceStore's two dictionaries to and from JSON as lists of entries; on load, the
 * last of duplicate keys wins.
 */
namespace SpiralSquad.Platform;

/// <summary>The preference store's file.</summary>
internal sealed class PreferenceFile
{
    public List<IntEntry> ints = new();
    public List<StringEntry> strings = new();

    public sealed class IntEntry
    {
        public string key = "";
        public int value;
    }

    public sealed class StringEntry
    {
        public string key = "";
        public string value = "";
    }
}
