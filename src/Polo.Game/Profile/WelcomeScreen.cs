using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// The home screen. It keeps its controls and the stored settings record in step with no save
/// button: loaded when enabled, saved in every frame in which the controls differ. It also owns
/// the coin wallet and the stored record that the rest of the game reaches through <see cref="Instance"/>.
/// </summary>
public class WelcomeScreen : MonoBehaviour
{
    public const string LoadedLine = "LoadSettings: ";
    public const string SavedLine = "SaveSettings Update: ";

    public InputField? playerName;
    public Text? teamSize;
    public Text? maxWait;
    public Toggle? allowJoin;
    public Toggle? startWhen;
    public Toggle? dontPlayMusic;

    private IPreferenceStore prefs = null!;
    private CoinWallet wallet = null!;
    private Log log = null!;

    public static WelcomeScreen? Instance => Device.Current.GetInstance<WelcomeScreen>();

    /// <summary>The stored settings, freshly parsed on every read; null before the first save.</summary>
    public static GameSettings? SavedSettings => GameSettings.Load(Device.Current.Prefs, Device.Current.Log);

    public override void Awake()
    {
        wallet = Device.Require<CoinWallet>(this);
        prefs = Device.Prefs;
        log = Device.Log;
        Device.SetInstance(this);
        if (!prefs.HasKey(PrefKeys.Coins)) prefs.SetInt(PrefKeys.Coins, PrefKeys.FirstStartCoins);
    }

    public override void OnEnable()
    {
        if (prefs.HasKey(PrefKeys.GameSettings)) LoadSettings();
        else SaveSettings();
    }

    public override void Update()
    {
        if (CanSaveSettings()) SaveSettings();
    }

    public void LoadSettings()
    {
        var stored = GameSettings.TryFromJson(prefs.GetString(PrefKeys.GameSettings), out var problem);
        if (stored is null)
        {
            // A hand-edited profile: the controls keep what they show, and that becomes the record.
            log.Error("The stored settings cannot be read" + (problem is null ? "" : $" ({problem})") + "; the home screen keeps its values and stores them anew.");
            SaveSettings();
            return;
        }
        if (playerName is not null) playerName.text = stored.playerName;
        if (teamSize is not null) teamSize.text = stored.teamSize;
        if (maxWait is not null) maxWait.text = stored.maxWait;
        if (allowJoin is not null) allowJoin.isOn = stored.allowJoin;
        if (startWhen is not null) startWhen.isOn = stored.startWhen;
        if (dontPlayMusic is not null) dontPlayMusic.isOn = stored.dontPlayMusic;
        log.Info(LoadedLine + stored);
    }

    public void SaveSettings()
    {
        prefs.SetString(PrefKeys.GameSettings, FromControls().ToJson());
        log.Info(SavedLine + Stored());
    }

    /// <summary>True when any of the three texts (case included) or the three switches differ from the stored record.</summary>
    public bool CanSaveSettings() => !FromControls().Equals(Stored());

    public void AddCoins(int coins) => wallet.Add(coins);

    public void DeductCoins(int coins) => wallet.Deduct(coins);

    private GameSettings? Stored() => GameSettings.TryFromJson(prefs.GetString(PrefKeys.GameSettings), out _);

    private GameSettings FromControls() => new()
    {
        playerName = playerName?.text ?? "",
        teamSize = teamSize?.text ?? "",
        maxWait = maxWait?.text ?? "",
        allowJoin = allowJoin?.isOn ?? false,
        startWhen = startWhen?.isOn ?? false,
        dontPlayMusic = dontPlayMusic?.isOn ?? false,
    };
}
