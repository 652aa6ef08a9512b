namespace Polo.Game.Ads.Kits.Units;

/// <summary>A video that reports its reward as earned when it has run to its end; closing it early gives the reward up.</summary>
public sealed class RewardedAd : AdUnit
{
    internal RewardedAd(UnitAds kit, string adUnitId) : base(kit, adUnitId) { }

    public event Action<Reward>? OnUserEarnedReward;

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        if (!Loaded || IsDestroyed) return;
        var settings = Kit.Settings;
        var order = new FullScreenAdOrder(UnitAdsSettings.NetworkName, AdUnitId, FullScreenAdKind.Rewarded, Kit.Presenter.NextHouseAd())
        {
            Seconds = settings.RewardedSeconds,
            ButtonAfterSeconds = settings.RewardedCloseAfterSeconds,
        };
        var reward = new Reward(settings.RewardType, settings.RewardAmount);
        if (Kit.Present(order, () => OnUserEarnedReward?.Invoke(reward), RaiseClosed, RaiseLeaving) is null) return;
        Loaded = false;
        RaiseOpening();
        RaisePaid();
    }
}
