namespace SpiralSquad.Platform;

/// <summary>One key of a curve: time, value and the tangents on either side.</summary>
public record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
