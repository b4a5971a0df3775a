/*
 * Turns each public haptic call into one pattern and sends it through Play, which reads the saved
 * vibration setting on every call before reaching the current scene's haptics service.
 */
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Presentation;

/// <summary>One operation per haptic pattern; each is silent while the player has vibration off.</summary>
public static class HapticManager
{
    public static void HapticSuperLight() => Play(HapticPattern.Selection);
    public static void HapticLight() => Play(HapticPattern.LightImpact);
    public static void HapticMedium() => Play(HapticPattern.MediumImpact);
    public static void HapticHeavy() => Play(HapticPattern.HeavyImpact);
    public static void HapticLevelPassed() => Play(HapticPattern.Success);
    public static void HapticGameOver() => Play(HapticPattern.Failure);

    static void Play(HapticPattern pattern)
    {
        var data = GameData.Instance;
        // With no live GameData there is no setting to read, so the call ends silently.
        if (!data.Exists() || !data.Vibration) return;
        Scene.Current.Services.Haptics.Play(pattern);
    }
}
