using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Ads.Kits;

/// <summary>Builds the widgets of a full-screen ad: a dark backdrop that takes every click, the house ad's card, the countdown and the button.</summary>
internal static class FullScreenAdView
{
    public const int SortingOrder = 1000;
    private const float PitchWidth = 1040;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.94f);
    private static readonly Color Pitch = Palette.GrassDark;
    private static readonly Color Track = new(1, 1, 1, 0.18f);

    public static FullScreenAd Build(Device d, FullScreenAdOrder order, FullScreenAdEvents events)
    {
        var root = Canvas(d, "AdOverlay", SortingOrder);
        root.GetComponent<Canvas>()!.overReservedEdges = true;
        var ad = root.AddComponent<FullScreenAd>();
        ad.order = order;
        ad.events = events;

        // The backdrop is a hit target, so nothing behind the ad takes a click.
        Fill(d, "Backdrop", root.transform).AddComponent<Image>().color = Backdrop;
        BuildCard(d, root.transform, ad);

        var badge = Widget(d, "Badge", root.transform, TopLeft, TopLeft, new Vector2(40, -36), new Vector2(560, 70));
        badge.AddComponent<Image>().color = new Color(1, 1, 1, 0.12f);
        var tag = order.TestAd ? $"Test ad \u2022 {order.Network}" : $"Ad \u2022 {order.Network}";
        Label(d, "Text", badge.transform, Centre, Centre, Vector2.Zero, new Vector2(520, 64), tag, 34, Palette.TextLight);

        ad.countdown = Label(d, "Countdown", root.transform, TopRight, TopRight, new Vector2(-320, -36), new Vector2(420, 80), "", 42, Palette.TextLight, TextAnchor.MiddleRight);
        ad.button = Button(d, "CloseButton", root.transform, TopRight, TopRight, new Vector2(-40, -30), new Vector2(250, 90), "Close", Palette.TextLight, 40, "Button", FontStyle.Bold);
        ad.buttonLabel = ad.button.GetComponentInChildren<Text>();
        ad.button.onClick.AddListener(ad.PressButton);

        if (order.Kind == FullScreenAdKind.Rewarded)
        {
            ad.hint = Label(d, "Hint", root.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1400, 60),
                "Watch to the end to earn your reward", 36, Palette.TextLight);
        }
        if (order.Kind != FullScreenAdKind.Interstitial)
        {
            var bar = EdgeStrip(d, "Progress", root.transform, bottom: true, height: 14);
            bar.AddComponent<Image>().color = Track;
            var fill = Fill(d, "Fill", bar.transform).AddComponent<Image>();
            fill.color = Palette.ButtonGold;
            fill.type = ImageType.Filled;
            fill.raycastTarget = false;
            ad.progress = fill;
        }
        ad.Refresh();
        return ad;
    }

    /// <summary>A strip across the whole width of the window, on its bottom or top edge.</summary>
    public static GameObject EdgeStrip(Device d, string name, Transform parent, bool bottom, float height)
    {
        var go = Child(d, name, parent);
        var rt = go.AddComponent<RectTransform>();
        var edge = bottom ? 0f : 1f;
        rt.anchorMin = new Vector2(0, edge);
        rt.anchorMax = new Vector2(1, edge);
        rt.pivot = new Vector2(0.5f, edge);
        rt.sizeDelta = new Vector2(0, height);
        return go;
    }

    private static void BuildCard(Device d, Transform root, FullScreenAd ad)
    {
        var house = ad.order.Ad;
        var card = Widget(d, "Card", root, Centre, Centre, new Vector2(0, -10), new Vector2(1300, 720));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = house.Colour;
        cardImage.sprite = new Sprite("Panel");
        Label(d, "Headline", card.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(1200, 120), house.Headline, 84, Palette.TextLight);
        Label(d, "Body", card.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(1160, 140), house.Body, 44, Palette.TextLight);
        // A ball on a strip of turf is the ad's picture; in a video it rolls down the strip.
        var pitch = Widget(d, "Pitch", card.transform, Centre, Centre, new Vector2(0, -60), new Vector2(PitchWidth + 120, 120));
        pitch.AddComponent<Image>().color = Pitch;
        var ballObject = Widget(d, "Ball", pitch.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, FullScreenAd.BallFloor), new Vector2(60, 60));
        var ballImage = ballObject.AddComponent<Image>();
        ballImage.color = Palette.BallWhite;
        ballImage.sprite = new Sprite("Circle");
        ballImage.raycastTarget = false;
        ad.ball = ballObject.GetComponent<RectTransform>();
        ad.pitchWidth = PitchWidth;
        var cta = Button(d, "CallToAction", card.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(560, 120), house.CallToAction, Palette.ButtonGold, 52, "Button", FontStyle.Bold);
        cta.onClick.AddListener(ad.PressCallToAction);
    }
}
