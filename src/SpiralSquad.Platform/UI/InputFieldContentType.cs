namespace SpiralSquad.Platform;

/// <summary>Which characters an input field accepts.</summary>
public enum InputFieldContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
}
