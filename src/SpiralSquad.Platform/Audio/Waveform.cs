/*
 * Selects one of four wave shapes; the default value is Sine.
 */
namespace SpiralSquad.Platform;

internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
