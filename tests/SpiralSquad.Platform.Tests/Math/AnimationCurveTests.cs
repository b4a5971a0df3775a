namespace SpiralSquad.Platform.Tests.MathTests;

public class AnimationCurveTests
{
    public static TheoryData<Keyframe[], float, float> Cases => new()
    {
        // Flat tangents: the Hermite basis alone.
        { [new(0f, 0f), new(1f, 1f)], 0.25f, 0.15625f },
        { [new(0f, 0f), new(1f, 1f)], 0.5f, 0.5f },
        // Tangents scale with the key distance d = 2.
        { [new(0f, 0f, 0f, 1f), new(2f, 1f, -1f, 0f)], 0.5f, 0.53125f },
        // The segment that holds x is used.
        { [new(0f, 0f), new(1f, 2f), new(2f, 0f)], 1.5f, 1f },
        // An infinite tangent holds the left value until the next key.
        { [new(0f, 1f, 0f, float.PositiveInfinity), new(1f, 3f)], 0.5f, 1f },
        { [new(0f, 1f, 0f, float.PositiveInfinity), new(1f, 3f)], 1f, 3f },
        // Outside the keys the end values hold.
        { [new(0f, 0f), new(1f, 2f)], -1f, 0f },
        { [new(0f, 0f), new(1f, 2f)], 5f, 2f },
        { [new(0.5f, 4f)], 0f, 4f },
        { [], 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate_is_cubic_Hermite_between_keys_and_clamped_outside(Keyframe[] keys, float x, float expected) =>
        Assert.Equal(expected, new AnimationCurve(keys).Evaluate(x), 5);

    [Fact]
    public void Keys_given_out_of_order_are_sorted_by_time()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
    }
}
