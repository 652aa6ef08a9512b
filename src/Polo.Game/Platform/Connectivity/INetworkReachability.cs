namespace Polo.Game.Platform.Connectivity;

/// <summary>The machine's own answer to "is any network up at all?", asked before a probe goes out.</summary>
public interface INetworkReachability
{
    bool IsNetworkReachable { get; }
}
