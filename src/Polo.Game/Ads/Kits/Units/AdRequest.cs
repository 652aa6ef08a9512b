namespace Polo.Game.Ads.Kits.Units;

/// <summary>What a load asks for: targeting keywords and network extras (the game sends neither).</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];
    public Dictionary<string, string> Extras { get; } = [];
}
