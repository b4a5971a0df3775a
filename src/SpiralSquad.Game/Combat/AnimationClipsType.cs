namespace SpiralSquad.Game.Combat;

/// <summary>One clip replacement for a bot's animator: the clip named <see cref="NameClip"/> plays <see cref="TypeClip"/> instead.</summary>
[Serializable]
public class AnimationClipsType
{
    public string NameClip = "empty";
    public AnimationClip? TypeClip;
}
