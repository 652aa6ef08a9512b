namespace Polo.Game.Ads.Kits.Units;

/// <summary>
/// One ad unit of the kit: its identifier, its loading and the notices every kind shares. A load
/// replaces any earlier one; a failed load is not retried by the kit.
/// </summary>
public abstract class AdUnit
{
    private int generation;

    private protected AdUnit(UnitAds kit, string adUnitId)
    {
        Kit = kit;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdLeavingApplication;

    private protected UnitAds Kit { get; }
    private protected bool Loaded { get; set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        Loaded = false;
        var mine = ++generation;
        Kit.Load(AdUnitId, error =>
        {
            // A later load or a destroy makes this answer stale.
            if (mine != generation || IsDestroyed) return;
            if (error is not null)
            {
                OnAdFailedToLoad?.Invoke(error);
                return;
            }
            Loaded = true;
            AfterLoad();
            OnAdLoaded?.Invoke();
        });
    }

    public virtual void Destroy()
    {
        IsDestroyed = true;
        Loaded = false;
        generation++;
    }

    private protected virtual void AfterLoad() { }

    private protected void RaiseOpening() => OnAdOpening?.Invoke();
    private protected void RaiseClosed() => OnAdClosed?.Invoke();
    private protected void RaisePaid() => OnAdPaid?.Invoke(Kit.ImpressionValue);
    private protected void RaiseLeaving() => OnAdLeavingApplication?.Invoke();
}
