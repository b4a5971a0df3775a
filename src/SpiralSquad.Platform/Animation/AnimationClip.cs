namespace SpiralSquad.Platform;

/// <summary>
/// A clip from content: its name (what overrides replace it by), length in seconds, whether it loops, the
/// events it raises and the curves it plays. Clips are shared by every animator that plays them.
/// </summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public List<AnimationEvent> events = new();
    public List<ClipCurve> curves = new();

    public AnimationClip() { }

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }
}
