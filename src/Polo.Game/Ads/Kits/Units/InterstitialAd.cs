namespace Polo.Game.Ads.Kits.Units;

/// <summary>A full-screen page between two moments of the game; shown once per load.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(UnitAds kit, string adUnitId) : base(kit, adUnitId) { }

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        if (!Loaded || IsDestroyed) return;
        var order = new FullScreenAdOrder(UnitAdsSettings.NetworkName, AdUnitId, FullScreenAdKind.Interstitial, Kit.Presenter.NextHouseAd())
        {
            ButtonAfterSeconds = Kit.Settings.InterstitialCloseAfterSeconds,
        };
        if (Kit.Present(order, null, RaiseClosed, RaiseLeaving) is null) return;
        Loaded = false;
        RaiseOpening();
        RaisePaid();
    }
}
