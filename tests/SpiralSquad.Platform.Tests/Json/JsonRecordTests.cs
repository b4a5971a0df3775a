/*
 * Pins the JSON text that JsonRecord writes for a record and what it accepts when reading one
 * back. Progress mixes members that belong in the text with members that do not, and Sample fills
 * it for the writing and round-trip tests. The reading tests go by the result object: Ok with a
 * Value, or not Ok with an Error text.
 */
namespace SpiralSquad.Platform.Tests.Json;

public class JsonRecordTests
{
    public class BaseRecord
    {
        public int level = 1;
        public bool sound = true;
    }

    public class Entry
    {
        public int rank;
        public string cell = "";
    }

    /// <summary>
    /// The static field, the computed property and the NonSerialized field must all stay out of the
    /// text. The initial values double as the defaults the reading tests look for.
    /// </summary>
    public sealed class Progress : BaseRecord
    {
        public static string Key = "not written";
        public int dataVersion;
        public List<Entry> entries = new();
        public string title = "x";
        public int Computed => level * 2;
        [NonSerialized] public int scratch = 5;
    }

    static Progress Sample() => new()
    {
        level = 3,
        dataVersion = 2,
        entries = [new Entry { rank = 4, cell = "1_2" }],
        title = "run",
    };

    [Fact]
    public void Base_members_come_first_then_declaration_order_compact_and_indented()
    {
        Assert.Equal(
            """{"level":3,"sound":true,"dataVersion":2,"entries":[{"rank":4,"cell":"1_2"}],"title":"run"}""",
            JsonRecord.Write(Sample()));
        // A raw string takes its line breaks from the source file, so the writer's line breaks
        // must equal those as well as its two-space indent.
        Assert.Equal(
            """
            {
              "level": 3,
              "sound": true,
              "dataVersion": 2,
              "entries": [
                {
                  "rank": 4,
                  "cell": "1_2"
                }
              ],
              "title": "run"
            }
            """,
            JsonRecord.Write(Sample(), indented: true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_forms_read_back(bool indented)
    {
        var read = JsonRecord.Read<Progress>(JsonRecord.Write(Sample(), indented));
        Assert.True(read.Ok, read.Error);
        var p = read.Value!;
        Assert.Equal((3, true, 2, "run"), (p.level, p.sound, p.dataVersion, p.title));
        Assert.Equal(4, Assert.Single(p.entries).rank);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        // The unknown member holds an array, so the reader has to skip a whole nested value and
        // not just one token.
        var read = JsonRecord.Read<Progress>("""{"level":7,"future":[1,2]}""");
        Assert.True(read.Ok, read.Error);
        Assert.Equal((7, true, "x"), (read.Value!.level, read.Value.sound, read.Value.title));
    }

    [Fact]
    public void A_null_in_the_text_keeps_the_field_as_it_was()
    {
        var read = JsonRecord.Read<Progress>("""{"title":null,"entries":null,"level":2}""");
        Assert.True(read.Ok, read.Error);
        Assert.Equal(("x", 2), (read.Value!.title, read.Value.level));
        // The list from the field's initializer survives the null, so callers can enumerate it
        // without a null check.
        Assert.Empty(read.Value.entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("""{"level":3,"sound":tr""")]
    [InlineData("""{"level":"three"}""")]
    [InlineData("""{"entries":{"rank":1}}""")]
    [InlineData("""[1,2,3]""")]
    [InlineData("null")]
    [InlineData("""{"level":3} trailing""")]
    public void Bad_input_is_a_failure_with_a_reason_never_an_exception(string text)
    {
        // A throw from Read would fail the test here, before the asserts. The cases cover empty
        // and blank text, a cut-off literal, wrong value types, a root that is no object, and text
        // after the end.
        var read = JsonRecord.Read<Progress>(text);
        Assert.False(read.Ok);
        Assert.False(string.IsNullOrWhiteSpace(read.Error));
    }
}
