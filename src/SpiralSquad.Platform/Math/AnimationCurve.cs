/*
 * Turns keys into a value for any time. The constructor, which both factories go through, sets up
 * the ascending time order that Evaluate relies on to find its segment, so code that writes to the
 * public array later must keep that order.
 */
namespace SpiralSquad.Platform;

/// <summary>A curve of keys evaluated by cubic Hermite; the end values hold outside the keys.</summary>
public sealed class AnimationCurve
{
    public Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // Copies first, so that sorting does not reorder the caller's array.
        this.keys = [.. keys];
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public int length => keys.Length;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // From (0, 10) to (2, 20) the slope is 5; used as both facing tangents, it reduces the
        // cubic to a straight line.
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        var i = 1;
        while (k[i].time < time) i++;
        var k0 = k[i - 1];
        var k1 = k[i];
        var d = k1.time - k0.time;
        if (d <= 0f) return k1.value;
        // An infinite tangent makes the segment a step that holds k0's value, where the cubic
        // would yield infinity or NaN.
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent)) return k0.value;
        var s = (time - k0.time) / d;
        var s2 = s * s;
        var s3 = s2 * s;
        // Tangents are slopes per unit of time while s runs 0..1, hence the factor d. At s = 0.5
        // the four weights are 0.5, 0.125d, 0.5 and -0.125d.
        return (2f * s3 - 3f * s2 + 1f) * k0.value
            + (s3 - 2f * s2 + s) * d * k0.outTangent
            + (-2f * s3 + 3f * s2) * k1.value
            + (s3 - s2) * d * k1.inTangent;
    }
}
