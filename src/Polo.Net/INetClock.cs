namespace Polo.Net;

/// <summary>Milliseconds since an arbitrary start; injected so tests move time by hand.</summary>
public interface INetClock
{
    long NowMs { get; }
}
