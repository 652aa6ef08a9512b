using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// The gift button: a claim pays coins at once and locks the button for three hours; the last
/// claim is stored, so the lock carries on across restarts.
/// </summary>
public class UnlockTime : MonoBehaviour
{
    public const float CooldownSeconds = 10800f;
    public const int Reward = 100;

    public Button? unlockButton;
    public Text? text;
    public ulong lastTicks;
    public readonly float delay = CooldownSeconds;
    public string lastTicksPref = "";
    public DesktopManager? mgr;
    public GameObject? welcomeScreen;

    private IPreferenceStore prefs = null!;
    private CoinWallet wallet = null!;
    private IClock clock = null!;
    private Log log = null!;
    private AudioSource? sound;

    public override void Awake()
    {
        wallet = Device.Require<CoinWallet>(this);
        unlockButton = GetComponent<Button>();
        sound = GetComponent<AudioSource>();
        prefs = Device.Prefs;
        clock = Device.Clock;
        log = Device.Log;
    }

    public override void Start()
    {
        if (!RewardCountdown.TryReadStart(prefs, lastTicksPref, log, out var start)) return;
        lastTicks = start;
        var unlocked = IsUnlocked();
        if (unlockButton is not null) unlockButton.interactable = unlocked;
        text?.gameObject.SetActive(!unlocked);
    }

    public override void Update()
    {
        if (unlockButton is not { interactable: false } || !IsUnlocked()) return;
        unlockButton.interactable = true;
        text?.gameObject.SetActive(false);
    }

    /// <summary>Refreshes the countdown label; true once the cool-down is over.</summary>
    public bool IsUnlocked() => RewardCountdown.Evaluate(clock, lastTicks, delay, text);

    public void StartUnlocking()
    {
        // Only a usable button pays: a locked gift must not pay again when called directly.
        if (unlockButton is { interactable: false }) return;
        wallet.Add(Reward);
        if (mgr is not null && welcomeScreen is not null) mgr.ShowScreen(welcomeScreen);
        // After the switch: switching screens turns the home screen off and on, which would cut the sound.
        sound?.Play();
        lastTicks = RewardCountdown.Stamp(clock, prefs, lastTicksPref);
        if (unlockButton is not null) unlockButton.interactable = false;
        text?.gameObject.SetActive(true);
    }
}
