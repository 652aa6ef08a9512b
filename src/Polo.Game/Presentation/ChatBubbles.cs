using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>
/// The latest phrase of each rider, over its head and above its name tag, while it stands its
/// time; the local rider's too, so a player sees what it said. Off the picture, none.
/// </summary>
[DefaultExecutionOrder(ViewOrder.Marks)]
public sealed class ChatBubbles : MonoBehaviour
{
    public MatchFocus? focus;

    public int fontSize = 34;
    public float height = 58f;
    public float charWidth = 0.56f;

    /// <summary>Metres over the rider's tag point: the bubble sits over the name, not on it.</summary>
    public float lift = 1.3f;

    private readonly Dictionary<RiderBadge, Bubble> bubbles = [];
    private readonly List<RiderBadge> gone = [];
    private RectTransform? layer;

    /// <summary>One rider's bubble: its chip and text, and the rider's chat it shows.</summary>
    public sealed record Bubble(QuickChat? Chat, RectTransform Chip, Text Label);

    public override void Awake() => layer = GetComponent<RectTransform>();

    /// <summary>The bubble of a rider, whether or not it shows this frame.</summary>
    public Bubble? BubbleOf(RiderBadge badge) => bubbles.GetValueOrDefault(badge);

    public override void LateUpdate()
    {
        if (!Device.IsDrawn || focus is null || layer is null) return;
        var camera = focus.View;
        var area = layer.CanvasRect();
        foreach (var badge in focus.Riders)
        {
            if (!bubbles.TryGetValue(badge, out var bubble)) bubbles[badge] = bubble = Make(badge);
            Place(bubble, badge, camera, area);
        }
        Marks.Prune(bubbles, gone, null, b => Destroy(b.Chip.gameObject));
    }

    private void Place(Bubble bubble, RiderBadge badge, Camera? camera, Rect area)
    {
        var text = bubble.Chat?.Showing;
        var visible = text is not null && camera is not null;
        Vector3 v = default;
        if (visible)
        {
            var head = badge.transform.position + new Vector3(0f, badge.tagHeight + lift, 0f);
            v = camera!.WorldToViewportPoint(head, focus!.Aspect);
            visible = focus.OnArea(v, area);
        }
        Marks.Show(bubble.Chip, visible);
        if (!visible) return;
        if (bubble.Label.text != text)
        {
            bubble.Label.text = text!;
            bubble.Chip.sizeDelta = new Vector2(text!.Length * fontSize * charWidth + 36f, height);
        }
        var at = focus!.ToLayer(v, area);
        // Kept whole on the layer: a rider at the picture's edge still shows what it said.
        var half = bubble.Chip.sizeDelta.X / 2f;
        at.X = Math.Clamp(at.X, half, Math.Max(half, area.width - half));
        at.Y = Math.Min(at.Y, Math.Max(0f, area.height - height));
        bubble.Chip.anchoredPosition = at;
    }

    private Bubble Make(RiderBadge badge)
    {
        var (chip, _, label) = Marks.Chip(Device, transform, "ChatBubble", height, HudPalette.ChatBubble, fontSize, HudPalette.ChatInk);
        label.fontStyle = FontStyle.Bold;
        return new Bubble(badge.GetComponent<QuickChat>(), chip, label);
    }
}
