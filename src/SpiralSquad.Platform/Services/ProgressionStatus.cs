/*
 * The stage a progression event reports, journalled as start, complete or fail.
 */
namespace SpiralSquad.Platform;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
