namespace SpiralSquad.Platform;

/// <summary>One animated value of a clip: the target (a child path like "Body/Gun" below the animator's object, "" for itself), the property, the curve over clip time.</summary>
[Serializable]
public sealed class ClipCurve
{
    public string path = "";
    public AnimatedProperty property;
    public AnimationCurve curve = new();

    public ClipCurve() { }

    public ClipCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        this.path = path;
        this.property = property;
        this.curve = curve;
    }
}
