using Polo.Engine;

namespace Polo.Game.Ads;

/// <summary>Shows the unit network's banner once it has loaded, for a run whose settings ask for it.</summary>
public class BannerSwitch : MonoBehaviour
{
    private AdNetworkA? network;

    public override void Awake() => network = GetComponent<AdNetworkA>();

    public override void Update()
    {
        if (network?.banner is not { } banner || !banner.IsLoaded()) return;
        network.ShowBanner();
        enabled = false;
    }
}
