using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>The HUD's experience bar: the running sum of crystal values; a full bar opens the skill menu.</summary>
public class ExperianceBar : Behaviour
{
    const float FullBar = 100f;

    public Image? fillImage;
    [NonSerialized] public float currentFill;
    [NonSerialized] public float maxValue = FullBar;

    protected override void Start() => maxValue = FullBar;

    /// <summary>Adds one crystal's value; at 100 or more the bar empties (the excess is lost) and the skill menu is asked for.</summary>
    public void FillBar(float value)
    {
        currentFill += value;
        if (currentFill >= FullBar)
        {
            currentFill = 0f;
            var manager = GameManager.Instance;
            if (manager.Exists()) manager.ActiveSkillsMenu(true);
        }
        if (fillImage.Exists()) fillImage.fillAmount = currentFill / maxValue;
    }

    public void ResetBar()
    {
        currentFill = 0f;
        if (fillImage.Exists()) fillImage.fillAmount = 0f;
    }
}
