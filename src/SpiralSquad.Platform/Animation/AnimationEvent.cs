namespace SpiralSquad.Platform;

/// <summary>
/// A call made when a clip's playback passes <see cref="time"/> (seconds of clip time): the method
/// <see cref="functionName"/> on every behaviour of the animator's object that has it, with no argument or with
/// the one of the parameters below that matches its single parameter (float, int or string).
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public float floatParameter;
    public int intParameter;
    public string stringParameter = "";

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }
}
