using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Platform.Ads;
using Polo.Game.Profile;

namespace Polo.Game.Ads;

/// <summary>The rewarded-video button: usable while a rewarded video is to be had; a watched one pays 50 coins.</summary>
public class VideoButtonUpdate : MonoBehaviour
{
    public const int RewardCoins = 50;

    private Button? button;
    private IAdMediation? mediation;

    public override void Awake()
    {
        button = GetComponent<Button>();
        mediation = Device.GetService<IAdMediation>();
    }

    public override void Update()
    {
        if (button is not null) button.interactable = mediation?.HasRewardedVideo() ?? false;
    }

    public void ShowRewardedVideo() => mediation?.ShowRewardedVideo();

    /// <summary>Pays one earned video; the networks call it once per reward.</summary>
    public static void Reward()
    {
        // A reward that lands after the home screen has gone is still paid into the wallet.
        CoinWallet.Of(Device.Current).Add(RewardCoins);
    }
}
