namespace Polo.Game.Scenes.Data;

/// <summary>
/// The tournaments the menu offers, cheapest first. A new profile's 1000 coins afford the first
/// three; a win pays about three times the fee, so a winning player climbs to Platinum while a
/// losing one drops back to Bronze, which the gift and the video reward keep within reach.
/// </summary>
public static class TournamentCatalogue
{
    public static readonly IReadOnlyList<TrophyOffer> Trophies =
    [
        new("Bronze", DurationMinutes: 3, EntryFee: 100, Reward: 300),
        new("Silver", DurationMinutes: 5, EntryFee: 250, Reward: 700),
        new("Gold", DurationMinutes: 7, EntryFee: 500, Reward: 1500),
        new("Platinum", DurationMinutes: 10, EntryFee: 1000, Reward: 3500),
    ];

    /// <summary>No honest match pays more than this to one member.</summary>
    public static int LargestReward => Trophies.Max(t => t.Reward);
}
