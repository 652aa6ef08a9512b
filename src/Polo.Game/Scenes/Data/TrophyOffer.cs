namespace Polo.Game.Scenes.Data;

/// <summary>One tournament on offer: its trophy, how long its match runs, its entry fee and what each winner gets.</summary>
public sealed record TrophyOffer(string TrophyName, int DurationMinutes, int EntryFee, int Reward);
