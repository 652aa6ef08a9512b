using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Ads.Kits;

/// <summary>A banner across the whole width of the window: a house ad in a strip that can be hidden, shown and clicked.</summary>
public sealed class BannerStrip : MonoBehaviour
{
    public const int SortingOrder = 900;

    /// <summary>The banner's height when the network chooses it, in reference units of a 1080-high canvas.</summary>
    public const float SmartHeight = 96;

    private Action? clicked;
    private float height;

    public string Network { get; private set; } = "";
    public HouseAd Ad { get; private set; } = HouseAds.Shop;
    public bool AtBottom { get; private set; }
    public bool Visible => gameObject.activeSelf && !IsDestroyed;

    public void SetVisible(bool visible) => gameObject.SetActive(visible);

    // While the strip shows, the screens lay out above (or below) it instead of under it.
    public override void OnEnable() => Device.Screen.Reserve(this, AtBottom ? ScreenEdge.Bottom : ScreenEdge.Top, height);

    public override void OnDisable() => Device.Screen.Release(this);

    public override void OnDestroy() => Device.Screen.Release(this);

    public void Click() => clicked?.Invoke();

    internal static BannerStrip Build(Device d, string network, HouseAd ad, bool bottom, float height, Action? onClick)
    {
        var root = Canvas(d, "AdBanner", SortingOrder);
        root.GetComponent<Canvas>()!.overReservedEdges = true;
        root.SetActive(false);
        var banner = root.AddComponent<BannerStrip>();
        banner.Network = network;
        banner.Ad = ad;
        banner.AtBottom = bottom;
        banner.height = height;
        banner.clicked = onClick;

        var strip = FullScreenAdView.EdgeStrip(d, "Strip", root.transform, bottom, height);
        strip.AddComponent<Image>().color = ad.Colour;
        strip.AddComponent<Button>().onClick.AddListener(banner.Click);
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        var tag = Widget(d, "Badge", strip.transform, left, left, new Vector2(24, 0), new Vector2(90, 52));
        tag.AddComponent<Image>().color = Palette.ButtonGold;
        tag.GetComponent<Image>()!.raycastTarget = false;
        Label(d, "Text", tag.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 52), "Ad", 32, Color.Black);
        Label(d, "Headline", strip.transform, left, left, new Vector2(140, 0), new Vector2(1300, height - 16), $"{ad.Headline}  \u2022  {ad.Body}", 34, Palette.TextLight, TextAnchor.MiddleLeft);
        Label(d, "CallToAction", strip.transform, right, right, new Vector2(-30, 0), new Vector2(380, height - 16), ad.CallToAction + " \u00BB", 38, Palette.ButtonGold, TextAnchor.MiddleRight);
        root.SetActive(true);
        return banner;
    }

    public void Remove() => Destroy(gameObject);
}
