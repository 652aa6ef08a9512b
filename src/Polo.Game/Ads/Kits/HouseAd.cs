using Polo.Engine;

namespace Polo.Game.Ads.Kits;

/// <summary>One of the game's own ads: what it says, what its button offers, its colour, and where the button goes (<paramref name="Trophy"/>: the card's index, for a tournament).</summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction, Color Colour, HouseAdPlace Place, int Trophy = 0);
