/*
 * Draws a stand-alone title view when the menu scene has no canvas: two riders on a lawn, with a
 * title and a coin balance over them. AddIfBare checks for a canvas and runs Build inside the
 * device's build step. Build makes a canvas itself, so a later call finds it and adds nothing
 * while it remains.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using static Polo.Game.Scenes.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>
/// What the window shows over the menu scene while that scene has no screens of its own yet:
/// a field, the title and the coin balance.
/// </summary>
public static class MenuPlaceholder
{
    private static readonly Color Ink = new(0.97f, 0.97f, 0.98f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Backdrop = new(0.08f, 0.1f, 0.14f, 0.8f);

    /// <summary>Adds the placeholder unless the scene already brought a canvas.</summary>
    public static void AddIfBare(Device device)
    {
        if (device.FindObjectOfType<Canvas>() is not null) return;
        device.Build(() =>
        {
            Build(device);
            // The build step expects a result; nothing reads this one.
            return 0;
        });
    }

    private static void Build(Device d)
    {
        SceneKit.Camera(d, new Vector3(0, 6, -16), new Vector3(0, 1.5f, 0), Palette.Sky);
        Sun(d);
        Lawn(d, 60, 60, 10);
        // The horses face +z, so turning the left one by 30 degrees and the right one by -30 makes
        // their headings cross on the centre line, about 5.2 ahead.
        Figure(d, "Chitral", new Vector3(-3, 0, 0), 30, Palette.Team1);
        Figure(d, "Gilgit", new Vector3(3, 0, 0), -30, Palette.Team2);

        var canvas = Canvas(d, "PlaceholderCanvas").transform;
        var top = Panel(d, "TitleBar", canvas, new(0.5f, 1), new(0.5f, 1), new(0, -40), new(900, 170), Backdrop);
        Caption(top.transform, "POLO", 96, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);

        var coins = Panel(d, "Coins", canvas, new(1, 1), new(1, 1), new(-40, -40), new(420, 100), Backdrop);
        var middle = new Vector2(0.5f, 0.5f);
        var left = new Vector2(0, 0.5f);
        Panel(d, "CoinIcon", coins.transform, left, middle, new(55, 0), new(64, 64), Gold, "Coin");
        var label = Label(d, "Balance", coins.transform, left, left, new(100, 0), new(300, 90), "", 52, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The component sits on the panel and not on the text, so it has to be handed the label it
        // writes to.
        coins.AddComponent<CoinBalanceLabel>().label = label;
    }

    private static void Figure(Device d, string name, Vector3 position, float yaw, Color shirt)
    {
        var rider = RiderTemplates.BuildFigure(d, name, shirt, Palette.Coat);
        rider.transform.position = position;
        rider.transform.rotation = Quat.Euler(0, yaw, 0);
    }
}
