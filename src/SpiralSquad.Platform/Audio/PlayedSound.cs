namespace SpiralSquad.Platform;

/// <summary>
/// One sound the game asked for: the clip, where, the volume asked for, and the volume and pan handed to
/// the output after distance attenuation and clamping.
/// </summary>
public readonly record struct PlayedSound(AudioClip Clip, Vector3 Point, float RequestedVolume, float Volume, float Pan);
