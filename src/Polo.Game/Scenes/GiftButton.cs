using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using Polo.Game.Ui;
using static Polo.Game.Scenes.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>The home screen's gift: a coin button that pays and then shows how long until the next claim.</summary>
public static class GiftButton
{
    /// <summary>Where the last claim's time is stored.</summary>
    public const string LastClaimKey = "GiftLastTick";

    public static readonly Vector2 Size = new(300, 200);

    public static UnlockTime Build(Device d, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, DesktopManager? desktop, GameObject? home)
    {
        var button = Button(d, "GiftButton", parent, anchor, pivot, position, new(Size.X, 110), "Gift  +" + UnlockTime.Reward, ShopPalette.Buy, 44, "Button", FontStyle.Bold);
        button.gameObject.AddComponent<AudioSource>().clip = GameSounds.Coin();
        var countdown = Label(d, "GiftCountdown", button.transform, new(0.5f, 0f), new(0.5f, 1f), new(0, -8), new(Size.X, 70), "", 44, Palette.TextLight, TextAnchor.MiddleCenter, FontStyle.Bold);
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
