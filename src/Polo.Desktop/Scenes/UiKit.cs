/*
 * Creates the objects of a widget tree from the top down: Canvas makes the root, Node and Fill add
 * placed children, and Image, Label and Button put visible components on them. A child takes its
 * device from its parent, so only Canvas needs one passed in. Sizes and positions are in canvas
 * units, with y pointing up.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Desktop.Scenes;

/// <summary>Builders for widget trees in the 1920x1080 reference space.</summary>
internal static class UiKit
{
    public static GameObject Canvas(Device device, string name, int order = 0)
    {
        var go = new GameObject(device, name);
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>An object placed by one anchor point (0..1 of the parent) with a pivot at its centre.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(parent.Device, name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        // Equal anchors make a point, so the size below is the widget's real size and doesn't
        // stretch with the parent.
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>An object that fills its parent, less a margin.</summary>
    public static GameObject Fill(GameObject parent, string name, float margin = 0f)
    {
        var go = new GameObject(parent.Device, name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With anchors on opposite corners the size is a difference from the parent's: a margin of
        // 16 gives -32, so a parent 700 wide leaves 668.
        rt.sizeDelta = new Vector2(-2 * margin, -2 * margin);
        return go;
    }

    /// <summary>
    /// Adds to the given object instead of creating a child. Leaving the sprite out gives the panel
    /// picture; passing null gives none.
    /// </summary>
    public static Image Image(GameObject go, Color colour, string? sprite = "Panel")
    {
        var image = go.AddComponent<Image>();
        image.color = colour;
        image.sprite = sprite is null ? null : new Sprite(sprite);
        return image;
    }

    /// <summary>
    /// The text goes on a new child that fills the parent, so one parent can hold a background and
    /// several labels.
    /// </summary>
    public static Text Label(GameObject parent, string text, int size, TextAnchor alignment, Color colour, FontStyle style = FontStyle.Normal)
    {
        var go = Fill(parent, "Text");
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = colour;
        label.fontStyle = style;
        // Keeps the text from catching the pointer in place of the widget beneath it.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// The position is the button's centre, as no pivot is passed on. The background, button and
    /// caption's parent are one object, so the caption moves with it.
    /// </summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color colour)
    {
        var go = Node(parent, name, anchor, position, size);
        Image(go, colour, "Button");
        var button = go.AddComponent<Button>();
        Label(go, caption, 40, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        return button;
    }
}
