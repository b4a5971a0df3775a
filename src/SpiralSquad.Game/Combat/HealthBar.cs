namespace SpiralSquad.Game.Combat;

/// <summary>
/// A bot's health and the small bar above it: the bar tilts towards the camera and its fill eases towards
/// the health fraction.
/// </summary>
public class HealthBar : Behaviour
{
    const float FillEase = 5f;

    public Image? fillImage;
    /// <summary>Start health and initial maximum.</summary>
    public float Health;
    /// <summary>Changed through <see cref="Damage"/> and <see cref="UpdateHealth"/>, which tell a sleeping death watch; a bare write is seen only at the next of those.</summary>
    [NonSerialized] public float currentFill;
    [NonSerialized] public float maxHealth;
    [NonSerialized] public Camera? cam;

    // Made with the bar, so that a fight's frames allocate none.
    readonly WaitForSignal changed = new();

    /// <summary>Raised whenever the health is set by the bar's own methods, so a watch on it sleeps until then.</summary>
    public WaitForSignal Changed => changed;

    protected override void Start()
    {
        currentFill = maxHealth = Health;
        changed.Raise();
        cam = Camera.main;
    }

    /// <summary>
    /// The bar's frame in one step: it turns after every bot has turned this frame, so it never shows its
    /// bot's last turn, then its fill eases towards the health fraction.
    /// </summary>
    protected override void LateUpdate()
    {
        if (cam.Exists())
        {
            // Only the height and depth offsets count: the bar tilts towards the camera but never turns sideways.
            var bar = transform.position;
            var eye = cam.transform.position;
            transform.rotation = MathX.LookRotation(new Vector3(0f, eye.Y - bar.Y, eye.Z - bar.Z));
        }
        if (fillImage.Exists() && maxHealth != 0f)
            fillImage.fillAmount = MathX.Lerp(fillImage.fillAmount, currentFill / maxHealth, Time.deltaTime * FillEase);
    }

    /// <summary>Current and maximum health both change by <paramref name="count"/>; the current stays within 0..maximum.</summary>
    public void UpdateHealth(int count)
    {
        currentFill += count;
        maxHealth += count;
        // A maximum pushed below 0 still leaves no negative health.
        currentFill = MathX.Clamp(currentFill, 0f, MathF.Max(0f, maxHealth));
        changed.Raise();
    }

    /// <summary>Lowers the health by <paramref name="value"/>, stopping at 0; damage never raises it.</summary>
    public void Damage(int value)
    {
        var left = currentFill - value;
        currentFill = left <= 0f ? 0f : left;
        changed.Raise();
    }

    public float GetCountHealth() => currentFill;

    public float GetMaxHealth() => maxHealth;

    /// <summary>The start health as a whole number, truncated towards zero.</summary>
    public int GetStartHealth() => (int)Health;
}
