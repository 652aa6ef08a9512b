using System.Numerics;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The message box: a dimmed cover over the whole menu (it takes every click, so nothing behind
/// it is pressed by mistake) with a card holding the caption, the message and an OK button.
/// </summary>
public static class MessageBoxPanel
{
    public const string ObjectName = "MessageBox";
    private static readonly Vector2 CardSize = new(1000, 460);

    public static MessageBox Build(MenuShell shell)
    {
        var d = shell.Device;
        var holder = Fill(d, ObjectName, shell.Canvas.transform);
        var box = holder.AddComponent<MessageBox>();
        var panel = Fill(d, "Panel", holder.transform);
        Image(panel, MenuPalette.Dim);
        var card = Panel(d, "Card", panel.transform, Centre, Centre, Vector2.Zero, CardSize, MenuPalette.DropDown);
        box.captionText = Label(d, "Caption", card.transform, TopCentre, TopCentre, new Vector2(0, -40), new Vector2(CardSize.X - 80, 80), "", 56, MenuPalette.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        box.messageText = Label(d, "Message", card.transform, TopCentre, TopCentre, new Vector2(0, -140), new Vector2(CardSize.X - 120, 170), "", 40, MenuPalette.Ink, TextAnchor.UpperCenter);
        var ok = Button(d, "OkButton", card.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(260, 96), "OK", MenuPalette.Gold, 44, "Button", FontStyle.Bold);
        ok.onClick.AddListener(box.Hide);
        box.panel = panel;
        panel.SetActive(false);
        return box;
    }
}
