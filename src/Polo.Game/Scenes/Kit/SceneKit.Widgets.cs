using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;

namespace Polo.Game.Scenes.Kit;

/// <summary>
/// Widget builders in the 1920x1080 reference space (y up). A widget is placed by one anchor
/// point and a pivot, both 0..1 of the parent's rectangle, a position from the anchor and a size.
/// </summary>
public static partial class SceneKit
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    public static GameObject Canvas(Device d, string name, int sortingOrder = 0)
    {
        var go = new GameObject(d, name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        go.AddComponent<RectTransform>();
        return go;
    }

    public static GameObject Widget(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = Child(d, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchorsAndPivot(anchor, pivot);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A widget that fills its parent, less a margin on every side.</summary>
    public static GameObject Fill(Device d, string name, Transform parent, float margin = 0f)
    {
        var go = Child(d, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(-2 * margin, -2 * margin);
        return go;
    }

    /// <summary>An image on an existing widget; the sprite names a look the renderer knows ("Panel", "Button", "circle", ...).</summary>
    public static Image Image(GameObject widget, Color colour, string? sprite = null)
    {
        var image = widget.AddComponent<Image>();
        image.color = colour;
        image.sprite = sprite is null ? null : new Sprite(sprite);
        return image;
    }

    /// <summary>A coloured, rounded background.</summary>
    public static GameObject Panel(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color colour, string? sprite = "Panel")
    {
        var go = Widget(d, name, parent, anchor, pivot, position, size);
        Image(go, colour, sprite);
        return go;
    }

    public static Text Label(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal) =>
        Style(Widget(d, name, parent, anchor, pivot, position, size).AddComponent<Text>(), text, fontSize, color, alignment, style);

    /// <summary>A text that fills its parent widget, less a margin; it never takes the pointer.</summary>
    public static Text Caption(Transform parent, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, float margin = 0f) =>
        Style(Fill(parent.gameObject.Device, "Text", parent, margin).AddComponent<Text>(), text, fontSize, color, alignment, style);

    public static readonly Color DisabledTint = new(0.62f, 0.62f, 0.62f, 1f);

    public static Button Button(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string caption, Color colour,
        int fontSize = 48, string? sprite = null, FontStyle style = FontStyle.Normal)
    {
        var go = Widget(d, name, parent, anchor, pivot, position, size);
        Image(go, colour, sprite);
        var b = go.AddComponent<Button>();
        // Greyed, a button darkens but stays opaque, so its caption still reads against it.
        b.colors = b.colors with { disabledColor = DisabledTint };
        // Dark buttons get light captions.
        var ink = 0.3f * colour.r + 0.59f * colour.g + 0.11f * colour.b < 0.5f ? Palette.TextLight : Color.Black;
        Caption(go.transform, caption, fontSize, ink, TextAnchor.MiddleCenter, style);
        return b;
    }

    /// <summary>A switch: a square box with a tick on the left (as high as the row, less a margin), its caption beside it.</summary>
    public static Toggle Toggle(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        string caption, int fontSize, Color ink, Color tick, bool isOn)
    {
        const float margin = 5f, gap = 40f;
        var row = Widget(d, name, parent, anchor, pivot, position, size);
        var side = size.Y - 2 * margin;
        var box = Widget(d, "Box", row.transform, MiddleLeft, Centre, new Vector2(margin + side / 2, 0), new Vector2(side, side));
        var boxImage = Image(box, ink, "Panel");
        var check = Image(Fill(d, "Checkmark", box.transform, side / 10), tick, "Checkmark");
        check.raycastTarget = false;
        var toggle = row.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        toggle.graphic = check;
        toggle.isOn = isOn;
        var label = Widget(d, "Caption", row.transform, MiddleLeft, MiddleLeft, new Vector2(side + gap, 0), new Vector2(size.X - side - gap, side));
        Caption(label.transform, caption, fontSize, ink, TextAnchor.MiddleLeft);
        return toggle;
    }

    /// <summary>A one-line text field on a light background, with a grey hint while it is empty.</summary>
    public static InputField InputField(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        string hint, int fontSize, Color background, int characterLimit = 0)
    {
        const float inset = 16f;
        var go = Widget(d, name, parent, anchor, pivot, position, size);
        Image(go, background, "Panel");
        var text = Caption(Fill(d, "TextArea", go.transform, inset).transform, "", fontSize, Color.Black, TextAnchor.MiddleLeft);
        var placeholder = Caption(Fill(d, "Placeholder", go.transform, inset).transform, hint, fontSize, Color.Gray, TextAnchor.MiddleLeft);
        var field = go.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = placeholder;
        field.characterLimit = characterLimit;
        return field;
    }

    /// <summary>A horizontal slider from 0 to 1; the renderer draws its track, fill and knob.</summary>
    public static Slider Slider(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float value)
    {
        var slider = Widget(d, name, parent, anchor, pivot, position, size).AddComponent<Slider>();
        slider.value = value;
        return slider;
    }

    /// <summary>
    /// A vertical scroll view on a panel; its content stacks rows top-down. The content's height
    /// decides how far the view scrolls, so a list script sets it as rows come and go.
    /// </summary>
    public static ScrollRect ScrollList(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size,
        Color colour, float contentHeight, float spacing, float padding)
    {
        var view = Panel(d, name, parent, anchor, pivot, position, size, colour);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var top = new Vector2(0f, 1f);
        var content = Widget(d, "Content", view.transform, top, top, Vector2.Zero, new Vector2(size.X, contentHeight));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.padding.left = layout.padding.right = layout.padding.top = padding;
        scroll.content = content.GetComponent<RectTransform>();
        return scroll;
    }

    private static Text Style(Text t, string text, int fontSize, Color color, TextAnchor alignment, FontStyle style)
    {
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = style;
        t.raycastTarget = false;
        return t;
    }
}
