/*
 * Severities in ascending order, because Log filters and routes lines by comparing them.
 */
namespace SpiralSquad.Platform;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
