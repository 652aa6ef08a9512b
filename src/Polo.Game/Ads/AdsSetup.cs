using Polo.Game.Platform;
using Polo.Game.Platform.Connectivity;

namespace Polo.Game.Ads;

/// <summary>The ads of a run as the host has them: their settings and how the machine reaches the web.</summary>
public sealed record AdsSetup(AdsSettings Settings, INetworkReachability Reachability, IWebProbe Probe);
