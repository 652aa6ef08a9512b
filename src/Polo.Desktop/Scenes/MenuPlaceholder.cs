using System.Numerics;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Profile;

namespace Polo.Desktop.Scenes;

/// <summary>
/// What the window shows over the menu scene while that scene has no screens of its own yet:
/// a field, the title and the coin balance.
/// </summary>
internal static class MenuPlaceholder
{
    private static readonly Color Ink = new(0.97f, 0.97f, 0.98f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);

    /// <summary>Adds the placeholder unless the scene already brought a canvas.</summary>
    public static void AddIfBare(Device device)
    {
        if (device.FindObjectOfType<Canvas>() is not null) return;
        device.Build(() =>
        {
            Build(device);
            return 0;
        });
    }

    private static void Build(Device device)
    {
        SceneKit.Camera(device, new Vector3(0, 6, -16), new Vector3(0, 1.5f, 0), new Color(0.55f, 0.75f, 0.95f));
        SceneKit.Sun(device);
        SceneKit.Field(device, 60, 60, 10);
        RiderFigure.Build(device, "Chitral", new Vector3(-3, 0, 0), 30, new Color(0.85f, 0.2f, 0.2f));
        RiderFigure.Build(device, "Gilgit", new Vector3(3, 0, 0), -30, new Color(0.2f, 0.35f, 0.85f));

        var canvas = UiKit.Canvas(device, "PlaceholderCanvas");
        var top = UiKit.Node(canvas, "TitleBar", new(0.5f, 1), new(0, -40), new(900, 170), new(0.5f, 1));
        UiKit.Image(top, new Color(0.08f, 0.1f, 0.14f, 0.8f));
        UiKit.Label(top, "POLO", 96, TextAnchor.MiddleCenter, Ink, FontStyle.Bold);

        var coins = UiKit.Node(canvas, "Coins", new(1, 1), new(-40, -40), new(420, 100), new(1, 1));
        UiKit.Image(coins, new Color(0.08f, 0.1f, 0.14f, 0.8f));
        UiKit.Image(UiKit.Node(coins, "CoinIcon", new(0, 0.5f), new(55, 0), new(64, 64)), Gold, "Coin");
        var label = UiKit.Label(UiKit.Node(coins, "Balance", new(0, 0.5f), new(100, 0), new(300, 90), new(0, 0.5f)), "", 52, TextAnchor.MiddleLeft, Ink, FontStyle.Bold);
        coins.AddComponent<CoinBalanceLabel>().label = label;
    }
}

/// <summary>Shows the stored coin balance, read every frame so spending shows at once.</summary>
internal sealed class CoinBalanceLabel : MonoBehaviour
{
    public Text? label;

    public override void Update()
    {
        if (label is not null) label.text = PlayerPrefs.GetInt(PrefKeys.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
