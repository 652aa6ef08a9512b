using System.Globalization;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Ui;
using Polo.Net;
using Polo.Game.Scenes.Data;

namespace Polo.Game.Matchmaking;

/// <summary>
/// One tournament card: a trophy with its match length, entry fee and reward. Creating it pays the
/// fee, stores the length and the reward for the match, and asks the lobby for a room named after
/// the trophy; if that room is never made, the fee comes back.
/// </summary>
public class TournamentDescription : MonoBehaviour
{
    public const string WarningCaption = "Warning!";
    public const string TooFewCoins = "You don't have sufficient coins! .";
    public const string NotCreatedFormat = "The {0} room could not be made, so your {1} coins are back.";
    public const string RoomNameFormat = "{0}-{1}";
    public const int RoomNumbers = 10000;

    public const string TrophyValuePath = "TrophyInformation/TrophyLabel/Value";
    public const string TimeValuePath = "TrophyInformation/TimeLabel/Value";
    public const string CoinValuePath = "TrophyInformation/CoinLabel/Value";
    public const string RewardValuePath = "TrophyInformation/RewardLabel/Value";

    public string trophyName = "";
    public int trophyDurationInMinutes;
    public int reward;
    public int required;
    public Text? trophyValue;
    public Text? timeValue;
    public Text? coinValue;
    public Text? rewardValue;

    private IPreferenceStore prefs = null!;
    private CoinWallet wallet = null!;
    private LumoNetwork network = null!;
    private Log log = null!;
    private RandomSource random = null!;

    public override void Awake()
    {
        wallet = Device.Require<CoinWallet>(this);
        prefs = Device.Prefs;
        network = Device.Require<LumoNetwork>(this);
        log = Device.Log;
        random = Device.Random;
    }

    public override void OnEnable()
    {
        if (Button is { } b) b.interactable = true;
    }

    public override void Start()
    {
        trophyValue = Label(TrophyValuePath);
        timeValue = Label(TimeValuePath);
        coinValue = Label(CoinValuePath);
        rewardValue = Label(RewardValuePath);
        if (trophyValue is not null) trophyValue.text = trophyName;
        if (timeValue is not null) timeValue.text = Number(trophyDurationInMinutes);
        if (coinValue is not null) coinValue.text = Number(required);
        if (rewardValue is not null) rewardValue.text = Number(reward);
    }

    private Button? Button => GetComponent<Button>();

    private Text? Label(string path) => transform.Find(path)?.gameObject.GetComponent<Text>();

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void CreateTournament(LumoLobby lobby)
    {
        // One room at a time: the browser stays usable while the first is on its way.
        if (lobby.IsMakingRoom) return;
        var balance = prefs.GetInt(PrefKeys.Coins);
        if (balance < required)
        {
            MessageBox.Instance?.Show(WarningCaption, TooFewCoins);
            return;
        }
        if (HomeScreenValues.PlayerName is { } name) network.NickName = name;
        prefs.SetInt(PrefKeys.Coins, balance - required);
        prefs.SetInt(PrefKeys.TrophyTime, trophyDurationInMinutes);
        prefs.SetInt(PrefKeys.Reward, reward);
        if (Button is { } b) b.interactable = false;
        var bar = FindObjectOfType<MenuBar>();
        bar?.CollapseAll();
        bar?.Lock();
        var room = string.Format(CultureInfo.InvariantCulture, RoomNameFormat, trophyName, random.Range(0, RoomNumbers));
        var fee = required;
        lobby.CreateRoom(room, new MatchTerms(trophyName, trophyDurationInMinutes, reward), why => Refund(room, fee, why));
    }

    /// <summary>The room never came: the exact fee paid goes back and the menu is usable again.</summary>
    private void Refund(string room, int fee, string why)
    {
        wallet.Add(fee);
        log.Info($"Tournament room {NetText.Shown(room)} was not made ({NetText.Escape(why)}); the entry fee of {fee} coins is refunded.");
        if (this.IsAlive() && Button is { } b) b.interactable = true;
        FindObjectOfType<MenuBar>()?.Unlock();
        MessageBox.Instance?.Show(WarningCaption, string.Format(CultureInfo.InvariantCulture, NotCreatedFormat, trophyName, fee));
    }
}
