namespace SpiralSquad.Game.Combat;

/// <summary>The health a bot starts with; the fight's bar behaviour builds on it.</summary>
public class HealthBar : Behaviour
{
    /// <summary>Start health and initial maximum.</summary>
    public float Health;

    /// <summary>The start health as a whole number, truncated towards zero.</summary>
    public int GetStartHealth() => (int)Health;
}
