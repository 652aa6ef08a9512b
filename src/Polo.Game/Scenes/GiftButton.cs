using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>The home screen's gift: a coin button that pays, and under it how long until the next claim.</summary>
public static class GiftButton
{
    /// <summary>Where the last claim's time is stored.</summary>
    public const string LastClaimKey = "GiftLastTick";

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Fills a place at least 340 wide and 210 high that keeps its top 50 for its own caption.</summary>
    public static UnlockTime Build(Device d, Transform place, DesktopManager? desktop, GameObject? home)
    {
        var button = Button(d, "GiftButton", place, Top, Top, new(0, -58), new(320, 96), "Claim +" + UnlockTime.Reward, ShopPalette.Buy, 42, "Button", FontStyle.Bold);
        button.gameObject.AddComponent<AudioSource>().clip = GameSounds.Coin();
        var countdown = Label(d, "GiftCountdown", place, Bottom, Bottom, new(0, 6), new(320, 50), "", 40, Palette.TextLight, TextAnchor.MiddleCenter, FontStyle.Bold);
        countdown.gameObject.SetActive(false);
        var gift = button.gameObject.AddComponent<UnlockTime>();
        gift.text = countdown;
        gift.lastTicksPref = LastClaimKey;
        gift.mgr = desktop;
        gift.welcomeScreen = home;
        button.onClick.AddListener(gift.StartUnlocking);
        return gift;
    }
}
