using Polo.Engine;
using Polo.Game.Net;

namespace Polo.Game.Ads;

/// <summary>
/// How often the screen flow's interstitial may come: only after a match of a minute or more, and
/// only once the player has had <see cref="MinutesBetween"/> minutes of matches since the last one
/// (or since the start). Time is read from the device's clock, so a test can move it.
/// </summary>
public sealed class InterstitialPacing
{
    /// <summary>A match shorter than this (a practice left at once) earns no ad.</summary>
    public static readonly TimeSpan ShortMatch = TimeSpan.FromMinutes(1);

    private readonly IClock clock;
    private long matchStartedAt = -1;

    public InterstitialPacing(SceneManager scenes, IClock clock, double minutesBetween)
    {
        this.clock = clock;
        MinutesBetween = minutesBetween;
        if (scenes.ActiveSceneIndex == SceneIndices.Match) matchStartedAt = clock.NowTicks;
        scenes.SceneLoaded += OnSceneLoaded;
    }

    public double MinutesBetween { get; }

    /// <summary>How long the match the player came back from lasted; zero before any.</summary>
    public TimeSpan LastMatch { get; private set; }

    /// <summary>Time in matches since the last interstitial was shown.</summary>
    public TimeSpan PlaySinceAd { get; private set; }

    /// <summary>Whether coming back from the last match may show the interstitial now.</summary>
    public bool Due => LastMatch >= ShortMatch && PlaySinceAd.TotalMinutes >= MinutesBetween;

    /// <summary>The interstitial went up: the count starts again.</summary>
    public void Shown() => PlaySinceAd = TimeSpan.Zero;

    private void OnSceneLoaded(int index)
    {
        var now = clock.NowTicks;
        if (matchStartedAt >= 0)
        {
            // A clock set back reads as no time at all, never as a negative match.
            LastMatch = TimeSpan.FromTicks(Math.Max(0, now - matchStartedAt));
            PlaySinceAd += LastMatch;
            matchStartedAt = -1;
        }
        if (index == SceneIndices.Match) matchStartedAt = now;
    }
}
