using Polo.Engine;
using Polo.Game.Net;

namespace Polo.Game.Ads;

/// <summary>
/// The screen flow's point for the interstitial: coming back to the menu from a match, a moment
/// after the menu is up, when the pacing allows it and the connection is up (an offline player
/// sees no ad). A fresh start of the game shows none.
/// </summary>
public class InterstitialOnReturn : MonoBehaviour
{
    /// <summary>Lets the menu appear before the ad covers it.</summary>
    public const float DelaySeconds = 0.5f;

    // Optional: a device made without ads has none of them, and shows nothing.
    private InterstitialPacing? pacing;
    private SceneTrail? trail;
    private Ads.Kits.AdPresenter? presenter;

    public override void Awake()
    {
        pacing = Device.GetService<InterstitialPacing>();
        trail = Device.GetService<SceneTrail>();
        presenter = Device.GetService<Ads.Kits.AdPresenter>();
    }

    public override void Start()
    {
        if (trail is { Previous: SceneIndices.Match } && pacing is { Due: true }) Invoke(nameof(Show), DelaySeconds);
    }

    public void Show()
    {
        if (Device.GetInstance<Internet>() is not { IsAvailable: true }) return;
        GetComponent<Interstitial>()?.ShowIntersitial();
        if (presenter?.Showing is not null) pacing?.Shown();
    }
}
