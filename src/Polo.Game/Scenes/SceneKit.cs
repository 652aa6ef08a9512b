/*
 * Supplies the static helpers that scene code composes into object trees. Child is the base:
 * Shape, StaticBox, Widget and Fill call it, Label and Button build on Widget, and Button uses
 * Fill for its caption. The helpers hold no state, so the order that matters is the caller's: a
 * parent must exist before its children are made.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Physics;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;

namespace Polo.Game.Scenes;

/// <summary>Small builders the scene data uses for objects, shapes and widgets.</summary>
internal static class SceneKit
{
    /// <summary>
    /// A null parent leaves the object at the root. The position is set after parenting and is
    /// local, so it is measured from the parent, and it is zero when left out.
    /// </summary>
    public static GameObject Child(Device d, string name, Transform? parent, Vector3 localPosition = default)
    {
        var go = new GameObject(d, name);
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>A coloured primitive, scaled on its own child so colliders beside it keep their sizes.</summary>
    public static GameObject Shape(Device d, string name, Transform? parent, PrimitiveType primitive, Vector3 position, Vector3 scale, Color color, bool shadow = true)
    {
        var go = Child(d, name, parent, position);
        go.transform.localScale = scale;
        var r = MeshRenderer.AddTo(go, Mesh.Create(primitive), new Material(color, name));
        r.castShadows = shadow;
        return go;
    }

    /// <summary>A bare networked object carrying one script (the spawners' avatars).</summary>
    public static GameObject Networked<T>(Device d, string name) where T : Component, new()
    {
        var go = new GameObject(d, name);
        // The view goes on before the script, so it is already on the object when the script is
        // added.
        go.AddComponent<Polo.Game.Platform.Lumo.LumoView>();
        go.AddComponent<T>();
        return go;
    }

    /// <summary>
    /// The size goes on the collider and the object's scale is left alone, so children added to it
    /// are not stretched.
    /// </summary>
    public static BoxCollider StaticBox(Device d, string name, Transform? parent, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = Child(d, name, parent, position);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A widget placed by anchor and pivot (0..1, y up) with a position and size in reference units.</summary>
    public static GameObject Widget(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = Child(d, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchorsAndPivot(anchor, pivot);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A widget that fills its parent.</summary>
    public static GameObject Fill(Device d, string name, Transform parent)
    {
        var go = Child(d, name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Anchors at opposite corners with a zero size delta give exactly the parent's size, and
        // the widget follows when the parent is resized.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>
    /// Labels ignore raycasts, so a label lying on a button does not take its clicks.
    /// </summary>
    public static Text Label(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Widget(d, name, parent, anchor, pivot, position, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// The image is the click surface and the caption fills it. Caption colour follows the button's
    /// weighted brightness, with alpha ignored: pure red gives 0.3, below 0.5, so its caption is
    /// light; pure green gives 0.59, so its caption is black.
    /// </summary>
    public static Button Button(Device d, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string caption, Color colour, int fontSize = 48)
    {
        var go = Widget(d, name, parent, anchor, pivot, position, size);
        go.AddComponent<Image>().color = colour;
        var b = go.AddComponent<Button>();
        var label = Fill(d, "Text", go.transform).AddComponent<Text>();
        label.text = caption;
        label.fontSize = fontSize;
        // Dark buttons get light captions.
        label.color = 0.3f * colour.r + 0.59f * colour.g + 0.11f * colour.b < 0.5f ? Art.Palette.TextLight : Color.Black;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return b;
    }
}
