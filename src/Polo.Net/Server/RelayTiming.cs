using System.Diagnostics;

namespace Polo.Net.Server;

/// <summary>
/// Times relaying for the metrics, finer than the server's clock: a poll's relaying takes microseconds,
/// and the clock counts milliseconds. Only the metrics read it; nothing the server decides does.
/// </summary>
internal static class RelayTiming
{
#pragma warning disable RS0030 // a measure of the server's own work, not a time anything is decided on
    public static long Start() => Stopwatch.GetTimestamp();

    public static double SecondsSince(long start) => Stopwatch.GetElapsedTime(start).TotalSeconds;
#pragma warning restore RS0030
}
