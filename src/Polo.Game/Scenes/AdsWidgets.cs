using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Ads;
using Polo.Game.Art;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>The menu's pieces of the ads: the connectivity icon, the rewarded-video button and the flow's interstitial.</summary>
public static class AdsWidgets
{
    public const string AvailableSprite = "SignalOn";
    public const string NotAvailableSprite = "SignalOff";
    public static readonly Vector2 IconSize = new(64, 52);
    public static readonly Color VideoButtonColour = Color.FromBytes(60, 140, 90);

    /// <summary>Bars that light up while the connectivity monitor finds the internet.</summary>
    public static InternetStatus ConnectivityIcon(Device d, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        var go = Widget(d, "InternetStatus", parent, anchor, pivot, position, IconSize);
        var image = Image(go, Palette.TextLight, NotAvailableSprite);
        image.raycastTarget = false;
        var status = go.AddComponent<InternetStatus>();
        status.availableSprite = new Sprite(AvailableSprite);
        status.notAvailableSprite = new Sprite(NotAvailableSprite);
        return status;
    }

    /// <summary>The button that plays a rewarded video for 50 coins; usable only while a rewarded video is to be had.</summary>
    public static VideoButtonUpdate RewardedVideoButton(Device d, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string caption)
    {
        var button = Button(d, "VideoButton", parent, anchor, pivot, position, size, caption, VideoButtonColour, 40, "Button", FontStyle.Bold);
        button.interactable = false;
        var video = button.gameObject.AddComponent<VideoButtonUpdate>();
        button.onClick.AddListener(video.ShowRewardedVideo);
        // Greyed, the button's own caption says why.
        var why = button.gameObject.AddComponent<DisabledReason>();
        why.button = button;
        why.label = button.GetComponentInChildren<Text>();
        why.usual = caption;
        video.why = why;
        return video;
    }

    /// <summary>The interstitial shown when the player comes back to the menu from a match.</summary>
    public static Interstitial FlowInterstitial(Device d, Transform? parent, GameObject? resumeTo)
    {
        var go = Child(d, "Interstitial", parent);
        var interstitial = go.AddComponent<Interstitial>();
        interstitial.interstitialResult = InterstitialResult.ResumeGame;
        interstitial.triggerResult = resumeTo;
        go.AddComponent<InterstitialOnReturn>();
        return interstitial;
    }
}
