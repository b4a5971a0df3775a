namespace SpiralSquad.Game.Board;

/// <summary>The view of one card: background, picture, name, description, damage and health.</summary>
public class CardItem : Behaviour
{
    public GameObject? nameBg;
    /// <summary>The name label (hides the component's own name, as the card view calls it).</summary>
    public new Text? name;
    public Image? bgCard;
    public Image? icon;
    public Text? descriptionText;
    public GameObject? ability;
    public Text? damageT;
    public Text? healthT;

    public void SetComponent(string bg, string iconSprite, string description, string cardName, int damage, int health)
    {
        if (nameBg.Exists()) nameBg.SetActive(cardName.Length != 0);
        if (bgCard.Exists()) bgCard.sprite = bg;
        if (icon.Exists()) icon.sprite = iconSprite;
        if (descriptionText.Exists()) descriptionText.text = description;
        if (name.Exists()) name.text = cardName;
        if (damageT.Exists()) damageT.SetNumber(damage);
        if (healthT.Exists()) healthT.SetNumber(health);
    }

    public void ActiveAbility(bool value)
    {
        if (ability.Exists()) ability.SetActive(value);
    }
}
