using System.Diagnostics;

namespace Polo.Net;

/// <summary>Real time: the one clock the room service reads unless a test hands it another.</summary>
public sealed class SystemNetClock : INetClock
{
#pragma warning disable RS0030 // the clock itself
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public long NowMs => watch.ElapsedMilliseconds;
#pragma warning restore RS0030
}
