using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Ads.Kits;
using Polo.Game.Profile;
using Polo.Game.Ui;

namespace Polo.Game.Ads;

/// <summary>
/// The rewarded-video button: usable while a rewarded video is to be had and the connection is
/// up (offline a press would show nothing); a watched one pays 50 coins. Greyed, it says why.
/// </summary>
public class VideoButtonUpdate : MonoBehaviour
{
    public const int RewardCoins = 50;
    public const string OfflineReason = "No connection";
    public const string NoVideoReason = "No video yet";

    public DisabledReason? why;

    private Button? button;
    private IAdMediation? mediation;

    public override void Awake()
    {
        button = GetComponent<Button>();
        // Optional: without ads the button stays off.
        mediation = Device.GetService<IAdMediation>();
    }

    public override void Update()
    {
        var online = Device.GetInstance<Internet>()?.IsAvailable ?? false;
        var ready = mediation?.HasRewardedVideo() ?? false;
        if (button is not null) button.interactable = online && ready;
        if (why is not null) why.reason = !online ? OfflineReason : ready ? "" : NoVideoReason;
    }

    public void ShowRewardedVideo() => mediation?.ShowRewardedVideo();

    /// <summary>Pays one earned video; the networks call it once per reward.</summary>
    public static void Reward()
    {
        // A reward that lands after the home screen has gone is still paid into the wallet.
        Device.Current.Require<CoinWallet>(nameof(VideoButtonUpdate)).Add(RewardCoins);
    }
}
