namespace SpiralSquad.Game.Skills;

/// <summary>The HUD's experience bar: the running sum of crystal values shown as a fill.</summary>
public class ExperianceBar : Behaviour
{
    public Image? fillImage;
    [NonSerialized] public float currentFill;
    [NonSerialized] public float maxValue = 100f;

    protected override void Start() => maxValue = 100f;

    public void ResetBar()
    {
        currentFill = 0f;
        if (fillImage.Exists()) fillImage.fillAmount = 0f;
    }
}
