using System.Globalization;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// A mallet card of the shop: statistics, price, buy and equip. Buying stores the card's values
/// under its key; equipping stores its index, which dresses every rider of the next match.
/// </summary>
public class Mallet : MonoBehaviour
{
    public const string InsufficientCaption = "Insufficient Coins";
    public const string InsufficientMessage = "You do not have enough coins.";
    public const string PurchasedCaption = "Successfully Purchased";
    public const string PurchasedMessage = "You have successfully purchased the mallet.";
    public const string EquipText = "Equip";
    public const string EquippedText = "Equipped";

    public Text? durability;
    public Text? power;
    public Text? range;
    public int maxDurability;
    public int maxPower;
    public int maxRange;
    public Image? coinsImage;
    public Text? coins;
    public bool purchased;
    public Button? buyButton;
    public Button? equipButton;
    public string data = "";
    public int equipIndex;

    private IPreferenceStore prefs = null!;
    private CoinWallet wallet = null!;
    private Log log = null!;
    private Text? equipLabel;
    private bool reportedBadRecord;

    public override void Awake()
    {
        wallet = Device.Require<CoinWallet>(this);
        prefs = Device.Prefs;
        log = Device.Log;
        equipLabel = equipButton?.GetComponentInChildren<Text>(includeInactive: true);
    }

    public override void OnEnable()
    {
        // With no readable record, the labels and the purchased flag stay as they are.
        if (prefs.HasKey(data) && ReadRecord() is { } record)
        {
            SetStat(durability, record.durability, maxDurability);
            SetStat(power, record.power, maxPower);
            SetStat(range, record.range, maxRange);
            purchased = record.purchased;
        }
        if (purchased) ShowOwned();
    }

    public override void Update()
    {
        if (!purchased || !prefs.HasKey(PrefKeys.Equip) || equipButton is null) return;
        var equipped = prefs.GetInt(PrefKeys.Equip) == equipIndex;
        if (equipLabel is not null)
        {
            equipLabel.text = equipped ? EquippedText : EquipText;
            // The greyed button is darker: its caption turns light to stay readable.
            equipLabel.color = equipped ? Palette.TextLight : Color.Black;
        }
        equipButton.interactable = !equipped;
    }

    public void BuyMallet()
    {
        // Charging for a mallet already owned would take the price twice.
        if (purchased) return;
        if (!TryParse(coins, out var price) || !TryParse(durability, out var d) || !TryParse(power, out var p) || !TryParse(range, out var r))
        {
            log.Error($"Mallet card {name} does not show plain numbers; it cannot be sold.");
            return;
        }
        if (prefs.GetInt(PrefKeys.Coins) < price)
        {
            MessageBox.Instance?.Show(InsufficientCaption, InsufficientMessage);
            return;
        }
        purchased = true;
        wallet.Deduct(price);
        MessageBox.Instance?.Show(PurchasedCaption, PurchasedMessage);
        prefs.SetString(data, new MalletDescription { durability = d, power = p, range = r, purchased = true }.ToJson());
        ShowOwned();
    }

    public void Equip() => prefs.SetInt(PrefKeys.Equip, equipIndex);

    private void ShowOwned()
    {
        coinsImage?.gameObject.SetActive(false);
        coins?.gameObject.SetActive(false);
        buyButton?.gameObject.SetActive(false);
        equipButton?.gameObject.SetActive(true);
    }

    /// <summary>A stored record that does not parse counts as not bought; it is reported once per card.</summary>
    private MalletDescription? ReadRecord()
    {
        var text = prefs.GetString(data);
        var record = JsonRecords.TryRead<MalletDescription>(text, out var problem);
        // Empty text gives no record and no problem, hence the "no record" wording in the log
        // line.
        if (record is null && !reportedBadRecord)
        {
            reportedBadRecord = true;
            log.Error($"The stored mallet under {data} cannot be read ({problem ?? "no record"}); it counts as not bought.");
        }
        return record;
    }

    private static void SetStat(Text? label, int value, int max)
    {
        if (label is not null) label.text = string.Create(CultureInfo.InvariantCulture, $"{value}/{max}");
    }

    private static bool TryParse(Text? label, out int value)
    {
        value = 0;
        // Surrounding spaces and a leading sign parse; "40/100" or "1,000" does not.
        return label is not null && int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
