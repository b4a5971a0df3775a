/*
 * Checks motion that depends only on elapsed time: items that bob, swing, spin or pulse, and a
 * mesh that blends between shapes. Each case builds a small scene, ticks it in steps of 1/60 s for
 * a set time and compares one value with the expected one. Cases holds names and numbers, while
 * the test method picks the flags and the value to read from the name.
 */
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Tests.Presentation;

public sealed class DecorativeMotionTests
{
    const float Step = 1f / 60f;

    /// <summary>An item set up as content sets it (fields before creation), ticked for <paramref name="seconds"/>.</summary>
    static ItemFloat Run(Action<ItemFloat> setup, float seconds, float timeScale = 1f)
    {
        // Rethrowing makes an error inside a component fail the test instead of only leaving a
        // wrong value.
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var go = scene.CreateObject("Item");
        // The object stays off until its position and flags are set, so the component first
        // becomes active with its final setup. The start height of 3 is the centre of the bob,
        // which gives 4 at the top and 2 at the bottom.
        go.SetActive(false);
        go.transform.localPosition = new Vector3(2f, 3f, 4f);
        var item = go.AddComponent<ItemFloat>();
        setup(item);
        go.SetActive(true);
        scene.Clock.timeScale = timeScale;
        // Time is rounded to whole ticks: pi seconds become 188 ticks, slightly under half a
        // period, which the tolerance of 0.02 covers.
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++) scene.Tick(Step);
        return item;
    }

    public static TheoryData<string, float, float, float> Cases => new()
    {
        // name, seconds, expected value, tolerance
        { "bob at the start is +1", Step, 4f, 1e-3f },
        { "bob after half a period is -1", MathF.PI, 2f, 0.02f },
        { "bob after a whole period is back at +1", 2f * MathF.PI, 4f, 0.02f },
        { "swing is forced to 20 degrees at its turn", 1f, 20f, 0.5f },
        { "spin wins over the swing", 1f, 90f, 0.5f },
        { "pulse at 0.5 s is at its largest", 0.5f, 1.5f, 0.02f },
        { "pulse at 1 s is back at its smallest", 1f, 1f, 0.02f },
        { "unscaled bob moves while the game is paused", MathF.PI, 2f, 0.02f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Items_bob_swing_spin_and_pulse_as_their_flags_say(string name, float seconds, float expected, float tolerance)
    {
        // The name selects the arm, so renaming a case can change what it tests. A name that
        // matches no other arm is run as a pulse, from scale 1 up to 1.5 and back within a second.
        float actual = name switch
        {
            "unscaled bob moves while the game is paused" => Run(static f => (f.Float, f.Unscaled) = (true, true), seconds, timeScale: 0f).transform.localPosition.Y,
            _ when name.StartsWith("bob", StringComparison.Ordinal) => Run(static f => f.Float = true, seconds).transform.localPosition.Y,
            _ when name.StartsWith("swing", StringComparison.Ordinal) => MathX.DeltaAngle(0f, Run(static f => (f.LimitRotate, f.rotationAngle) = (true, 45f), seconds).transform.localEulerAngles.Y),
            _ when name.StartsWith("spin", StringComparison.Ordinal) => Run(static f => (f.Rotate, f.LimitRotate, f.degreesPerSecond) = (true, true, 90f), seconds).transform.localEulerAngles.Y,
            _ => Run(static f => (f.Scale3D, f.scaleLength, f.targetScale) = (true, 0.5f, 1f), seconds).transform.localScale.X,
        };
        Assert.True(MathF.Abs(actual - expected) <= tolerance, $"{name}: {actual}, expected {expected}");
    }

    [Fact]
    public void A_blend_animation_eases_the_first_shape_to_100_and_back_every_two_seconds_at_speed_1()
    {
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var go = scene.CreateObject("Net");
        var mesh = go.AddComponent<SkinnedMeshRenderer>();
        // The weights are read from shape 0, so the mesh needs a shape before the first tick.
        mesh.blendShapes.Add(new BlendShape("open", new Vector3(2f)));
        var blend = go.AddComponent<BlendAnimation>();
        blend.mesh = mesh;
        var weights = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            scene.Tick(Step);
            weights.Add(mesh.GetBlendShapeWeight(0));
        }
        // Index i holds the weight after i + 1 ticks, so 59 is 1 s at the peak, 119 is 2 s back at
        // the start, and 29 is half a second, near the middle.
        Assert.InRange(weights[59], 99f, 100f);
        Assert.InRange(weights[119], 0f, 1f);
        Assert.InRange(weights[29], 45f, 55f);
    }
}
