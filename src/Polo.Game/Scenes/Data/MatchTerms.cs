using Polo.Net.Protocol;

namespace Polo.Game.Scenes.Data;

/// <summary>
/// What a match is played for: its trophy, its length and what each winner is paid. The room is
/// made with them, so every member, and whoever hosts after the first host, reads the same terms.
/// </summary>
public sealed record MatchTerms(string Trophy, int Minutes, int Reward)
{
    public const string TrophyKey = "trophy";
    public const string MinutesKey = "minutes";
    public const string RewardKey = "reward";

    /// <summary>No match is longer: a room asking for more is not believed.</summary>
    public const int LongestMinutes = 60;

    /// <summary>A room made without terms (or with terms no honest creator gives): no time, nothing paid.</summary>
    public static readonly MatchTerms None = new("", 0, 0);

    public static MatchTerms Of(TrophyOffer trophy) => new(trophy.TrophyName, trophy.DurationMinutes, trophy.Reward);

    public IReadOnlyList<RoomProperty> ToProperties() =>
    [
        new(TrophyKey, NetValue.Of(Trophy)),
        new(MinutesKey, NetValue.Of(Minutes)),
        new(RewardKey, NetValue.Of(Reward)),
    ];

    /// <summary>The terms a room was made with; <see cref="None"/> when any is missing, of another kind or out of bounds.</summary>
    public static MatchTerms Of(IReadOnlyList<RoomProperty>? properties)
    {
        NetValue? trophy = null, minutes = null, reward = null;
        foreach (var p in properties ?? [])
        {
            switch (p.Key)
            {
                case TrophyKey: trophy = p.Value; break;
                case MinutesKey: minutes = p.Value; break;
                case RewardKey: reward = p.Value; break;
            }
        }
        if (trophy is not { Kind: NetValueKind.Text } t || minutes is not { Kind: NetValueKind.Int } m || reward is not { Kind: NetValueKind.Int } r)
            return None;
        if (m.AsInt is < 0 or > LongestMinutes || r.AsInt < 0 || r.AsInt > TournamentCatalogue.LargestReward)
            return None;
        return new MatchTerms(t.AsText, m.AsInt, r.AsInt);
    }
}
