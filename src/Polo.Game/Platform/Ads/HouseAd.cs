using Polo.Engine;

namespace Polo.Game.Platform.Ads;

/// <summary>One of the game's own ads: what it says, what its button offers and its colour.</summary>
public sealed record HouseAd(string Headline, string Body, string CallToAction, Color Colour);
