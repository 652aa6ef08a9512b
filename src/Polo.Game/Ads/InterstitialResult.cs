namespace Polo.Game.Ads;

/// <summary>Where the screen flow goes on after an interstitial.</summary>
public enum InterstitialResult
{
    ResumeLoading = 0,
    ResumeGame = 1,
}
