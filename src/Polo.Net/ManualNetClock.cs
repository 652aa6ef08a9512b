/*
 * Keeps a time, from zero, that moves only when callers change it.
 */
namespace Polo.Net;

public sealed class ManualNetClock : INetClock
{
    public long NowMs { get; set; }
    public void Advance(long ms) => NowMs += ms;
}
