using Polo.Engine;
using Polo.Game.Net;

namespace Polo.Game.Ads;

/// <summary>
/// The screen flow's point for the interstitial: coming back to the menu from a match, a moment
/// after the menu is up. A fresh start of the game shows none.
/// </summary>
public class InterstitialOnReturn : MonoBehaviour
{
    /// <summary>Lets the menu appear before the ad covers it.</summary>
    public const float DelaySeconds = 0.5f;

    public override void Start()
    {
        if (Device.GetService<SceneTrail>() is { Previous: SceneIndices.Match }) Invoke(nameof(Show), DelaySeconds);
    }

    public void Show() => GetComponent<Interstitial>()?.ShowIntersitial();
}
