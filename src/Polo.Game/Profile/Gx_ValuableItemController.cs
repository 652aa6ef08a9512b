using System.Globalization;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// An upgradable item of the shop: bought once, then raised a level at a time until its bar is
/// full. Buying costs the item's price and each upgrade the price of the level it reaches for;
/// without the coins the player gets the same message as at the mallets and nothing changes. A
/// purchase and an upgrade are confirmed in the message box, as a mallet's purchase is.
/// </summary>
public class Gx_ValuableItemController : MonoBehaviour
{
    public const string UpgradedCaption = "Upgraded";

    /// <summary>The item's name, for the confirmations.</summary>
    public string title = "item";
    public Image? bar;
    public Button? buyButton;
    public Button? upgradeButton;
    public string key = "";
    public int purchasePrice;
    public List<int> upgradePrices = [];

    private bool purchased;
    private CoinWallet wallet = null!;
    private int upgradeIndex;
    private bool started;
    private IPreferenceStore prefs = null!;
    private Log log = null!;

    private int Levels => upgradePrices.Count;
    private int Balance => prefs.GetInt(PrefKeys.Coins);

    public override void Awake()
    {
        wallet = Device.Require<CoinWallet>(this);
        prefs = Device.Prefs;
        log = Device.Log;
    }

    public override void Start()
    {
        Init();
        started = true;
    }

    // The first enabling comes before the start, which initialises anyway.
    public override void OnEnable()
    {
        if (started) Init();
    }

    public void Init()
    {
        purchased = IsStoredAsBought();
        SetFill(0f);
        if (purchased)
        {
            buyButton?.gameObject.SetActive(false);
            upgradeButton?.gameObject.SetActive(Levels > 0);
            var level = prefs.GetInt(PrefKeys.Upgrade(key));
            upgradeIndex = Math.Clamp(level, 0, Levels);
            if (level > 0 && Levels > 0)
            {
                var fill = (float)level / Levels;
                SetFill(fill);
                if (fill >= 1f) upgradeButton?.gameObject.SetActive(false);
            }
        }
        else
        {
            purchased = false;
            SetFill(0f);
            buyButton?.gameObject.SetActive(true);
            upgradeButton?.gameObject.SetActive(false);
            upgradeIndex = 0;
        }
    }

    public bool CanPurchase() => Balance >= purchasePrice;

    public void Purchase()
    {
        // Bought already: a second press must not charge again.
        if (IsStoredAsBought()) return;
        if (!CanPurchase())
        {
            MessageBox.Instance?.Show(Mallet.InsufficientCaption, Mallet.InsufficientMessage);
            return;
        }
        wallet.Deduct(purchasePrice);
        prefs.SetInt(PrefKeys.Purchased(key), 1);
        purchased = true;
        upgradeIndex = 0;
        buyButton?.gameObject.SetActive(false);
        upgradeButton?.gameObject.SetActive(Levels > 0);
        MessageBox.Instance?.Show(Mallet.PurchasedCaption, $"You have successfully purchased the {title}.");
    }

    /// <summary>Whether the next level is there to buy and the balance covers its price.</summary>
    public bool CanUpgrade() => upgradeIndex >= 0 && upgradeIndex < Levels && Balance >= upgradePrices[upgradeIndex];

    public void Upgrade()
    {
        var level = prefs.GetInt(PrefKeys.Upgrade(key));
        // Nothing to raise: not bought, no levels at all, or the bar is already full.
        if (!IsStoredAsBought() || Levels == 0 || level >= Levels) return;
        upgradeIndex = Math.Max(0, level);
        if (!CanUpgrade())
        {
            MessageBox.Instance?.Show(Mallet.InsufficientCaption, Mallet.InsufficientMessage);
            return;
        }
        wallet.Deduct(upgradePrices[upgradeIndex]);
        level = Math.Min(upgradeIndex + 1, Levels);
        prefs.SetInt(PrefKeys.Upgrade(key), level);
        upgradeIndex = level;
        var fill = (float)level / Levels;
        log.Info(fill.ToString(CultureInfo.InvariantCulture));
        SetFill(fill);
        if (fill >= 1f) upgradeButton?.gameObject.SetActive(false);
        MessageBox.Instance?.Show(UpgradedCaption, string.Create(CultureInfo.InvariantCulture, $"Your {title} is now level {level} of {Levels}."));
    }

    private bool IsStoredAsBought() => prefs.HasKey(PrefKeys.Purchased(key)) && prefs.GetInt(PrefKeys.Purchased(key)) == 1;

    private void SetFill(float fill)
    {
        if (bar is not null) bar.fillAmount = fill;
    }
}
