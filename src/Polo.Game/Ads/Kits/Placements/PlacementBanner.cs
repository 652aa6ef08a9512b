namespace Polo.Game.Ads.Kits.Placements;

/// <summary>The placement kit's banner: a strip on the bottom edge that loads when first shown.</summary>
public sealed class PlacementBanner
{
    private readonly PlacementAds kit;
    private readonly AdPresenter presenter;
    private readonly AdScheduler scheduler;
    private BannerStrip? strip;
    private int generation;

    internal PlacementBanner(PlacementAds kit, AdPresenter presenter, AdScheduler scheduler)
    {
        this.kit = kit;
        this.presenter = presenter;
        this.scheduler = scheduler;
    }

    public BannerStrip? Strip => strip is { IsDestroyed: false } ? strip : null;

    public event Action<string>? OnLoaded;
    public event Action<string>? OnClicked;

    public void Show(string placementId)
    {
        if (!kit.IsInitialized)
        {
            kit.Error("The banner cannot load before the kit is initialised.");
            return;
        }
        if (Strip is { } shown)
        {
            shown.SetVisible(true);
            return;
        }
        var mine = ++generation;
        scheduler.After(kit.Settings.Serve.LoadDelaySeconds, () =>
        {
            if (mine != generation) return;
            if (!kit.DrawFill(out var problem))
            {
                kit.Error($"Banner \"{placementId}\" did not load: {problem}.");
                return;
            }
            strip = presenter.ShowBanner(PlacementAdsSettings.NetworkName, bottom: true, BannerStrip.SmartHeight, () => OnClicked?.Invoke(placementId));
            OnLoaded?.Invoke(placementId);
        });
    }

    /// <summary>Takes the banner off screen (and cancels one still loading).</summary>
    public void Hide()
    {
        generation++;
        strip?.Remove();
        strip = null;
    }
}
