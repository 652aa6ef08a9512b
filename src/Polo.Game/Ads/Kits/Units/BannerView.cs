namespace Polo.Game.Ads.Kits.Units;

/// <summary>
/// A banner strip on the top or bottom edge. It shows as soon as it has loaded unless it was
/// hidden; it is paid for once per load, the first time it is on screen.
/// </summary>
public sealed class BannerView : AdUnit
{
    private BannerStrip? strip;
    private bool visible = true;
    private bool paid;

    internal BannerView(UnitAds kit, string adUnitId, AdSize size, AdPosition position) : base(kit, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public bool IsLoaded() => Loaded;
    public AdPosition Position { get; }

    /// <summary>The strip on screen, when loaded.</summary>
    public BannerStrip? Strip => strip is { IsDestroyed: false } ? strip : null;

    public void Show()
    {
        visible = true;
        strip?.SetVisible(true);
        Impression();
    }

    public void Hide()
    {
        visible = false;
        strip?.SetVisible(false);
    }

    public override void Destroy()
    {
        base.Destroy();
        strip?.Remove();
        strip = null;
    }

    private protected override void AfterLoad()
    {
        strip?.Remove();
        var height = Size.IsSmart ? BannerStrip.SmartHeight : Size.Height;
        strip = Kit.Presenter.ShowBanner(UnitAdsSettings.NetworkName, Position == AdPosition.Bottom, height, Clicked);
        strip.SetVisible(visible);
        paid = false;
        Impression();
    }

    private void Impression()
    {
        if (!Loaded || !visible || paid) return;
        paid = true;
        RaisePaid();
    }

    // A click opens the ad's page and leaves the game for it; coming back closes the page.
    private void Clicked()
    {
        RaiseOpening();
        RaiseLeaving();
        Kit.Later(RaiseClosed);
    }
}
