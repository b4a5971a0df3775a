/*
 * Checks that `TemplateFields.Check` reports state on a template that its copies would silently
 * lose. `Keeper` has one member for each way of holding state, and each theory row sets just one
 * of them, then compares the reported fault with what a real copy ends up holding. `Marked` covers
 * fields whose attribute promises copying that cannot happen, and the last test covers engine
 * components. `Check` adds its messages to a list supplied by the caller.
 */
namespace SpiralSquad.Platform.Tests.Core;

public class TemplateFieldsTests
{
    public sealed class Keeper : Behaviour
    {
        public int shown;
        [SerializeField] int hidden;
        int kept;
        /// <summary>
        /// Public, yet opted out: the value is not copied, and losing it is not reported as a
        /// fault.
        /// </summary>
        [NonSerialized] public int runtime;
        readonly List<int> pending = [];
        public int Level { get; set; }

        /// <summary>
        /// Each `Set` case raises this sum by exactly one, so a single number tells whether a copy
        /// kept the value.
        /// </summary>
        public int Total => shown + hidden + kept + runtime + pending.Count + Level;

        public void Set(string what)
        {
            // "nothing" matches no case, so that row checks a template with every member at its
            // default.
            switch (what)
            {
                case "public": shown = 1; break;
                case "serialized": hidden = 1; break;
                case "private": kept = 1; break;
                case "non-serialized": runtime = 1; break;
                case "readonly list": pending.Add(1); break;
                case "auto-property": Level = 1; break;
            }
        }
    }

    public sealed class Marked : Behaviour
    {
        /// <summary>
        /// The `field:` target puts the attribute on the property's hidden backing field, not on
        /// the property.
        /// </summary>
        [field: SerializeField] public int Level { get; set; }
        [SerializeField] readonly int fixedLevel = 2;

        public int Total => Level + fixedLevel;
    }

    [Theory]
    [InlineData("nothing", null)]
    [InlineData("public", null)]
    [InlineData("serialized", null)]
    [InlineData("non-serialized", null)]
    [InlineData("private", "Keeper.kept (a private field) holds a value its copies would not receive")]
    [InlineData("readonly list", "Keeper.pending (a readonly field) holds a value its copies would not receive")]
    [InlineData("auto-property", "Keeper.Level (an auto-property) holds a value its copies would not receive")]
    public void A_template_whose_copies_would_lose_state_is_refused_field_by_field(string set, string? expected)
    {
        var scene = TestScenes.Create();
        var keeper = TestScenes.Template<Keeper>("keeper");
        keeper.Set(set);
        var faults = new List<string>();
        TemplateFields.Check(keeper, faults);
        // Exactly one fault may appear, so the members left at their defaults must stay
        // unreported. Only the start of the message is compared.
        if (expected is null) Assert.Empty(faults);
        else Assert.StartsWith(expected, Assert.Single(faults));
        // What the check lets through is what a copy really has.
        var copy = scene.Instantiate(keeper);
        // For "public" the copy must total 1. For "non-serialized" it is 1 - 1 = 0, since
        // `runtime` stays behind. For refused rows it is 0, which confirms that the reported value
        // really is lost.
        Assert.Equal(expected is null ? keeper.Total - keeper.runtime : 0, copy.Total);
    }

    [Fact]
    public void A_field_marked_to_be_copied_that_copies_cannot_receive_is_refused_even_at_its_default()
    {
        var faults = new List<string>();
        TemplateFields.Check(TestScenes.Template<Marked>("marked"), faults);
        // `Level` is still 0 and is reported all the same, whereas an unmarked member is reported
        // only once it holds a value. Faults come in declaration order.
        Assert.Equal(
        [
            "Marked.Level (an auto-property) is marked [SerializeField] but copies cannot receive it: make it a plain field that is not readonly",
            "Marked.fixedLevel (a readonly field) is marked [SerializeField] but copies cannot receive it: make it a plain field that is not readonly",
        ], faults);
    }

    [Fact]
    public void Engine_components_carry_their_own_state_and_are_not_checked()
    {
        var renderer = TestScenes.Template<Renderer>("box");
        // A changed setting gives the check something it could report, so the empty list is not
        // just the result of default values.
        renderer.enabled = false;
        var faults = new List<string>();
        TemplateFields.Check(renderer, faults);
        Assert.Empty(faults);
    }
}
