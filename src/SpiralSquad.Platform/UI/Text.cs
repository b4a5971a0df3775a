using System.Globalization;

namespace SpiralSquad.Platform;

/// <summary>A text label: size in canvas units, colour and alignment inside its rectangle.</summary>
public sealed class Text : Graphic
{
    [SerializeField] string value = "";
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines at spaces to stay within the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>A darker copy drawn under the text for contrast over the 3D view.</summary>
    public bool shadow = true;

    bool showsNumber;
    long shownNumber;

    public string text
    {
        get => value;
        set
        {
            this.value = value ?? "";
            showsNumber = false;
        }
    }

    /// <summary>Shows <paramref name="number"/> in plain decimal ("{0}"); no new string while the number stays the same.</summary>
    public void SetNumber(long number)
    {
        if (showsNumber && shownNumber == number) return;
        value = number.ToString(CultureInfo.InvariantCulture);
        showsNumber = true;
        shownNumber = number;
    }
}
