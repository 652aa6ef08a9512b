using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>The menu's own building blocks on top of the scene kit: screens, cards, captions, steppers, places.</summary>
public static class MenuWidgets
{
    public const int TitleSize = 60;
    public const int CardTitleSize = 44;
    public const int BodySize = 34;
    public const float CardPadding = 40f;
    public const float RowHeight = 84f;

    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>
    /// A screen: a child of the desktop that fills it, with its title at the top left and, when
    /// asked, a Back button to the home screen at the top right. Screens start hidden.
    /// </summary>
    public static GameObject Screen(MenuShell shell, string name, string title, bool back = true)
    {
        var d = shell.Device;
        var screen = Fill(d, name, shell.Desktop.transform);
        Image(screen, MenuPalette.Screen);
        Label(d, "Title", screen.transform, TopLeft, TopLeft, new Vector2(60, -30), new Vector2(1200, 90), title, TitleSize, MenuPalette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        if (back)
        {
            var button = Button(d, "BackButton", screen.transform, TopRight, TopRight, new Vector2(-60, -35), new Vector2(220, 80), "Back", MenuPalette.Secondary, 38, "Button");
            button.onClick.AddListener(shell.ShowHome);
        }
        screen.SetActive(false);
        return screen;
    }

    /// <summary>A muted line that says a screen has nothing on it yet.</summary>
    public static Text Note(Device d, Transform screen, string text) =>
        Label(d, "Note", screen, TopLeft, TopLeft, new Vector2(60, -130), new Vector2(1400, 60), text, BodySize, MenuPalette.Muted, TextAnchor.MiddleLeft);

    /// <summary>A dark rounded card with its title at the top left.</summary>
    public static GameObject Card(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string title)
    {
        var card = Panel(d, name, parent, anchor, pivot, position, size, MenuPalette.Card);
        Label(d, "Title", card.transform, TopLeft, TopLeft, new Vector2(CardPadding, -24), new Vector2(size.X - 2 * CardPadding, 70), title, CardTitleSize, MenuPalette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        return card;
    }

    /// <summary>A row caption at the card's left edge, <paramref name="top"/> units below the card's top.</summary>
    public static Text RowCaption(Device d, Transform card, string text, float top, float width = 300f) =>
        Label(d, "Caption", card, TopLeft, TopLeft, new Vector2(CardPadding, -top), new Vector2(width, RowHeight), text, BodySize, MenuPalette.Muted, TextAnchor.MiddleLeft);

    /// <summary>
    /// A stepper: previous and next buttons either side of its value label, over the given values.
    /// The label is returned so the home screen can hold it as its own.
    /// </summary>
    public static (RangeController Stepper, Text Value) Stepper(Device d, string name, Transform parent, Vector2 position, float width,
        GameSettingsEnum setting, IReadOnlyList<string> values, string start)
    {
        var row = Widget(d, name, parent, TopLeft, TopLeft, position, new Vector2(width, RowHeight));
        var stepper = row.AddComponent<RangeController>();
        stepper.rangeSetting = setting;
        stepper.values = [.. values];
        var box = Panel(d, "ValueBox", row.transform, Centre, Centre, Vector2.Zero, new Vector2(width - 2 * (RowHeight + 16), RowHeight), MenuPalette.Entry);
        var value = Caption(box.transform, start, 44, MenuPalette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        value.gameObject.name = "Value";
        stepper.valueText = value;
        stepper.previousButton = Button(d, "PreviousButton", row.transform, MiddleLeft, MiddleLeft, Vector2.Zero, new Vector2(RowHeight, RowHeight), "<", MenuPalette.Gold, 48, "Button", FontStyle.Bold);
        stepper.previousButton.onClick.AddListener(stepper.Previous);
        stepper.nextButton = Button(d, "NextButton", row.transform, MiddleRight, MiddleRight, Vector2.Zero, new Vector2(RowHeight, RowHeight), ">", MenuPalette.Gold, 48, "Button", FontStyle.Bold);
        stepper.nextButton.onClick.AddListener(stepper.Next);
        return (stepper, value);
    }

    /// <summary>A switch in the menu's colours.</summary>
    public static Toggle Switch(Device d, string name, Transform parent, float top, float width, string caption, bool isOn) =>
        Toggle(d, name, parent, TopLeft, TopLeft, new Vector2(CardPadding, -top), new Vector2(width, 64), caption, BodySize, MenuPalette.Field, MenuPalette.Entry, isOn);

    /// <summary>
    /// A place another part of the menu fills later (a reward button, a status icon): a faint
    /// panel with a small caption at its top, and room below it.
    /// </summary>
    public static GameObject Place(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string caption)
    {
        var place = Panel(d, name, parent, anchor, pivot, position, size, MenuPalette.Place);
        Label(d, "Caption", place.transform, TopCentre, TopCentre, new Vector2(0, -8), new Vector2(size.X - 20, 50), caption, 30, MenuPalette.Muted);
        return place;
    }
}
