namespace SpiralSquad.Game.Combat;

/// <summary>What every fighter shares: its health bar and the damage it deals.</summary>
public class Bot : Behaviour
{
    public HealthBar? healthBar;
    public int damage;

    public HealthBar? GetHealth() => healthBar;

    /// <summary>Shows or hides the health bar's object as a whole.</summary>
    public void ActiveHealthBar(bool value)
    {
        if (healthBar.Exists()) healthBar.gameObject.SetActive(value);
    }
}
