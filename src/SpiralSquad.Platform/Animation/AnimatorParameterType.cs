/*
 * Sorts parameters into kinds; the default value is a float throughout.
 */
namespace SpiralSquad.Platform;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
