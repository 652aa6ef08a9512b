using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>The rows of the Display and Controls screens: a caption on the left, a button showing the value on the right.</summary>
public static class OptionRows
{
    public const float ValueWidth = 420f;

    /// <summary>A row whose button shows the current value; its text is returned for the screen's script to keep up to date.</summary>
    public static (Button Button, Text Value) ValueRow(Device d, string name, Transform card, float top, string caption, Action onClick)
    {
        RowCaption(d, card, caption, top, 520);
        var button = Button(d, name, card, TopRight, TopRight, new Vector2(-CardPadding, -top - 6), new Vector2(ValueWidth, RowHeight - 12), "", MenuPalette.Entry, BodySize, "Button", FontStyle.Bold);
        button.onClick.AddListener(onClick);
        return (button, button.GetComponentInChildren<Text>(includeInactive: true)!);
    }
}
