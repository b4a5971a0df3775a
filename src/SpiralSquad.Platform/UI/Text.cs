using System.Globalization;

namespace SpiralSquad.Platform;

/// <summary>A text label: size in canvas units, colour and alignment inside its rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines at spaces to stay within the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>A darker copy drawn under the text for contrast over the 3D view.</summary>
    public bool shadow = true;

    string? numberText;
    long shownNumber;

    /// <summary>Shows <paramref name="number"/> in plain decimal ("{0}"); no new string while the number stays the same.</summary>
    public void SetNumber(long number)
    {
        if (numberText is not null && shownNumber == number && ReferenceEquals(text, numberText)) return;
        text = numberText = number.ToString(CultureInfo.InvariantCulture);
        shownNumber = number;
    }
}
