using System.Diagnostics;

namespace Polo.Net;

/// <summary>Milliseconds since an arbitrary start; injected so tests move time by hand.</summary>
public interface INetClock
{
    long NowMs { get; }
}

public sealed class SystemNetClock : INetClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public long NowMs => watch.ElapsedMilliseconds;
}

public sealed class ManualNetClock : INetClock
{
    public long NowMs { get; set; }
    public void Advance(long ms) => NowMs += ms;
}
