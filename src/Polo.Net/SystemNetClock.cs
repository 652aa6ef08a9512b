/*
 * Counts milliseconds since its own creation, unaffected by system clock changes.
 */
using System.Diagnostics;

namespace Polo.Net;

public sealed class SystemNetClock : INetClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public long NowMs => watch.ElapsedMilliseconds;
}
