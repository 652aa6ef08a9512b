using System.Globalization;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// What an item card's next step costs and how far the item is upgraded, so the player sees a
/// price before pressing buy or upgrade.
/// </summary>
public class ItemPriceTag : MonoBehaviour
{
    public const string FullText = "Full";
    public const string NotOwnedText = "Not owned yet";

    public Gx_ValuableItemController? item;
    public Text? price;
    public Text? level;
    public GameObject? coin;

    private IPreferenceStore prefs = null!;

    public override void Awake() => prefs = Device.Prefs;

    public override void Update()
    {
        if (item is null) return;
        var levels = item.upgradePrices.Count;
        var owned = prefs.GetInt(PrefKeys.Purchased(item.key)) == 1;
        var reached = owned ? Math.Clamp(prefs.GetInt(PrefKeys.Upgrade(item.key)), 0, levels) : 0;
        int? next = !owned ? item.purchasePrice : reached < levels ? item.upgradePrices[reached] : null;
        if (price is not null) price.text = next is { } p ? p.ToString(CultureInfo.InvariantCulture) : FullText;
        coin?.SetActive(next is not null);
        if (level is not null) level.text = owned ? string.Create(CultureInfo.InvariantCulture, $"Level {reached}/{levels}") : NotOwnedText;
    }
}
