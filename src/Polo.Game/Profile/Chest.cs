using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Ads.Kits;
using Polo.Game.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// The chest card: the player starts unlocking it, and eight hours later opens it for coins, with
/// a video, the opening sound and a return to the home screen. The start is stored, so the
/// countdown carries on across restarts.
/// </summary>
public class Chest : MonoBehaviour
{
    public const string LAST_TICK = PrefKeys.LastTick;
    public const float UnlockSeconds = 28800f;
    public const int Reward = 5000;
    public const string DesktopPanelName = "DesktopPanel";
    public const string HomePanelName = "HomePanel";

    public Button? unlockButton;
    public Button? openButton;
    public Image? lockedIcon;
    public Image? unlockedIcon;
    public Text? text;
    public ulong lastTicks;
    public readonly float delay = UnlockSeconds;

    private IPreferenceStore prefs = null!;
    private CoinWallet wallet = null!;
    private IClock clock = null!;
    private Log log = null!;
    private IAdMediation? ads;
    private AudioSource? sound;
    private bool opened;

    public override void Awake()
    {
        wallet = Device.Require<CoinWallet>(this);
        prefs = Device.Prefs;
        clock = Device.Clock;
        log = Device.Log;
        // Optional: without ads the chest opens with no video.
        ads = Device.GetService<IAdMediation>();
        sound = GetComponent<AudioSource>();
    }

    public override void Start() => Restart();

    /// <summary>Shows the card as the stored start says: for unlocking, counting down, or ready to open.</summary>
    public void Restart()
    {
        if (!RewardCountdown.TryReadStart(prefs, LAST_TICK, log, out var start)) return;
        lastTicks = start;
        var unlocked = IsUnlocked();
        if (unlockButton is not null)
        {
            unlockButton.interactable = false;
            unlockButton.gameObject.SetActive(false);
        }
        text?.gameObject.SetActive(!unlocked);
        openButton?.gameObject.SetActive(unlocked);
    }

    public override void Update()
    {
        // Once opened the card only waits for its sound; the open button must not come back.
        if (opened || unlockButton is not { interactable: false } || !IsUnlocked()) return;
        unlockButton.gameObject.SetActive(false);
        text?.gameObject.SetActive(false);
        openButton?.gameObject.SetActive(true);
    }

    /// <summary>Refreshes the countdown label; true once the whole delay has passed.</summary>
    public bool IsUnlocked() => RewardCountdown.Evaluate(clock, lastTicks, delay, text);

    public void StartUnlocking()
    {
        lastTicks = RewardCountdown.Stamp(clock, prefs, LAST_TICK);
        if (unlockButton is not null)
        {
            unlockButton.interactable = false;
            unlockButton.gameObject.SetActive(false);
        }
        text?.gameObject.SetActive(true);
    }

    public void Open()
    {
        // A second press before the card is gone would pay twice.
        if (opened) return;
        opened = true;
        ads?.ShowVideo();
        openButton?.gameObject.SetActive(false);
        sound?.Play();
        lockedIcon?.gameObject.SetActive(false);
        unlockedIcon?.gameObject.SetActive(true);
        prefs.DeleteKey(LAST_TICK);
        prefs.DeleteKey(PrefKeys.Chest);
        wallet.Add(Reward);
        Invoke(nameof(DestroyChest), sound?.clip?.length ?? 0f);
    }

    /// <summary>Back to the home screen once the opening sound has played, and the card goes.</summary>
    public void DestroyChest()
    {
        var desktop = FindObjectOfType<Canvas>()?.transform.Find(DesktopPanelName)?.GetComponent<DesktopManager>()
            ?? FindObjectOfType<DesktopManager>();
        var home = desktop?.transform.Find(HomePanelName);
        if (desktop is not null && home is not null) desktop.ShowScreen(home.gameObject);
        Destroy(gameObject);
    }
}
