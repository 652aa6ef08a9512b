using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>What the screen's marks share: switching a mark on and off, and dropping the marks of riders that have gone.</summary>
internal static class Marks
{
    public static void Show(Component? mark, bool on) => mark?.gameObject.SetActive(on);

    /// <summary>
    /// A chip of a mark layer, made hidden: anchored at the layer's lower left so its position is a
    /// point of the picture, its bottom edge on it; a panel behind, a text over it less <paramref name="inset"/>.
    /// </summary>
    public static (RectTransform Chip, Image Backdrop, Text Label) Chip(Device d, Transform layer, string name, float height, Color backdrop, int fontSize, Color ink, float inset = 0f)
    {
        var go = new GameObject(d, name);
        go.transform.SetParent(layer, worldPositionStays: false);
        var chip = go.AddComponent<RectTransform>();
        chip.SetAnchorsAndPivot(Vector2.Zero, new Vector2(0.5f, 0f));
        chip.sizeDelta = new Vector2(100f, height);
        var image = go.AddComponent<Image>();
        image.sprite = new Sprite("Panel");
        image.color = backdrop;
        image.raycastTarget = false;
        var textGo = new GameObject(d, "Text");
        textGo.transform.SetParent(go.transform, worldPositionStays: false);
        var textRect = textGo.AddComponent<RectTransform>();
        textRect.anchorMin = Vector2.Zero;
        textRect.anchorMax = Vector2.One;
        textRect.sizeDelta = new Vector2(0f, -2f * inset);
        textRect.anchoredPosition = new Vector2(0f, inset);
        var label = textGo.AddComponent<Text>();
        label.fontSize = fontSize;
        label.color = ink;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        go.SetActive(false);
        return (chip, image, label);
    }

    /// <summary>Removes and hands back the marks of riders that are gone or are now the local rider.</summary>
    public static void Prune<T>(Dictionary<RiderBadge, T> marks, List<RiderBadge> scratch, GameObject? localRider, Action<T> remove)
    {
        scratch.Clear();
        foreach (var badge in marks.Keys)
        {
            if (!badge.IsAlive() || !badge.isActiveAndEnabled || badge.gameObject == localRider) scratch.Add(badge);
        }
        foreach (var badge in scratch)
        {
            if (marks.Remove(badge, out var mark)) remove(mark);
        }
    }
}
