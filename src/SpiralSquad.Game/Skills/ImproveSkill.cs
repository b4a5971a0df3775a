namespace SpiralSquad.Game.Skills;

/// <summary>The star row of an offer: as many lit stars as the skill has been chosen.</summary>
public class ImproveSkill : Behaviour
{
    public Color defaultColor = new(1f, 1f, 1f, 0.25f);
    public Color improveColor = Color.White;
    public Image?[] countImage = [];

    public void FillImprove(int count)
    {
        for (var i = 0; i < countImage.Length; i++)
        {
            var image = countImage[i];
            if (image.Exists()) image.color = i < count ? improveColor : defaultColor;
        }
    }
}
