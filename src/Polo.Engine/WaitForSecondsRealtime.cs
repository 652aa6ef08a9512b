/*
 * Holds a wait length in seconds, fixed when it is constructed.
 */
namespace Polo.Engine;

public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
