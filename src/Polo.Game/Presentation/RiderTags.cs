using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>
/// A tag over every other rider: a person's nickname on a dark chip with a bar of the team's
/// colour, or a small "CPU" chip for a computer rider (with its part, for one playing as a team).
/// Tags sit on a layer that fills the canvas; a rider behind the camera, out of the picture or very
/// far has none. Far tags shrink and fade, a clump shows only its nearest few, and no tag covers
/// the HUD's boxes.
/// </summary>
[DefaultExecutionOrder(ViewOrder.Marks)]
public sealed class RiderTags : MonoBehaviour
{
    public const string ComputerMark = "CPU";

    /// <summary>Longest nickname shown whole; longer ones are cut with an ellipsis.</summary>
    public const int MaxNicknameLength = 14;

    public MatchFocus? focus;

    /// <summary>Farther riders get no tag: the field is then a crowd of labels.</summary>
    public float maxDistance = 75f;

    /// <summary>Sizes in reference units: at 1024x600 a name is still some 17 pixels high.</summary>
    public int nameFontSize = 32;
    public int computerFontSize = 26;
    public float height = 48f;
    public float computerHeight = 38f;

    /// <summary>Rough width of a character against the font size, to fit the chip to its text.</summary>
    public float charWidth = 0.56f;

    /// <summary>Gap kept between tags stacked over a clump of riders.</summary>
    public float stackGap = 4f;

    /// <summary>Up to this distance a tag has its full size and colour; past it, it shrinks and fades until <see cref="maxDistance"/>.</summary>
    public float fullDistance = 20f;
    public float farScale = 0.6f;
    public float farAlpha = 0.45f;

    /// <summary>At most this many tags stand over a clump; the farther riders' are left out rather than towering up the screen.</summary>
    public int maxStack = 3;

    /// <summary>The HUD's boxes (scoreboard, map, buttons, stick): a tag that would cover one is not drawn.</summary>
    public RectTransform[] keepOut = [];

    private readonly Dictionary<RiderBadge, Tag> tags = [];
    private readonly List<RiderBadge> gone = [];
    private readonly List<(Tag Tag, Vector2 At, float Depth)> shown = [];
    private readonly List<Rect> placed = [];
    private readonly List<Rect> hud = [];
    private RectTransform? layer;

    /// <summary>One rider's tag: the chip, its team bar and its text; its size and colours when near.</summary>
    public sealed record Tag(RectTransform Chip, Image Backdrop, Image Bar, Text Label, bool Computer)
    {
        public Vector2 Size { get; set; }
        public int FontSize { get; set; }
        public Color BackdropColour { get; init; }
        public Color BarColour { get; init; }
        public Color InkColour { get; init; }
    }

    public override void Awake() => layer = GetComponent<RectTransform>();

    /// <summary>The tag of a rider, whether or not it shows this frame.</summary>
    public Tag? TagOf(RiderBadge badge) => tags.GetValueOrDefault(badge);

    public override void LateUpdate()
    {
        if (!Device.IsDrawn) return;
        if (focus is null || layer is null) return;
        var camera = focus.View;
        var local = focus.LocalRider;
        var area = layer.CanvasRect();
        shown.Clear();
        foreach (var badge in focus.Riders)
        {
            if (badge.gameObject == local) continue;
            var computer = badge.RiddenByComputer;
            if (tags.TryGetValue(badge, out var tag) && tag.Computer != computer)
            {
                // A person left and the computer took the rider: its tag changes kind.
                Destroy(tag.Chip.gameObject);
                tags.Remove(badge);
            }
            if (!tags.TryGetValue(badge, out tag)) tags[badge] = tag = Make(badge, computer);
            Place(tag, badge, camera, area);
        }
        Stack(area);
        Marks.Prune(tags, gone, local, tag => Destroy(tag.Chip.gameObject));
        Marks.Prune(players, gone, local, _ => { });
    }

    /// <summary>"CPU", and where this device plays the rider as one of a team, its part: so a practice shows who keeps goal and who attacks.</summary>
    private string ComputerText(RiderBadge badge)
    {
        if (!players.TryGetValue(badge, out var player)) players[badge] = player = badge.GetComponent<Player>();
        return player?.TeamBrain is { } brain ? RoleMarks[(int)brain.Role] : ComputerMark;
    }

    /// <summary>The tags of team-play riders, by <see cref="TeamRole"/>.</summary>
    public static readonly string[] RoleMarks = [ComputerMark + " keeper", ComputerMark + " defender", ComputerMark + " on ball", ComputerMark + " attacker"];

    private readonly Dictionary<RiderBadge, Player?> players = [];

    private void Place(Tag tag, RiderBadge badge, Camera? camera, Rect area)
    {
        var text = tag.Computer ? ComputerText(badge) : Shorten(badge.Nickname);
        if (tag.Label.text != text)
        {
            tag.Label.text = text;
            tag.FontSize = tag.Computer ? computerFontSize : nameFontSize;
            tag.Size = new Vector2(text.Length * tag.FontSize * charWidth + (tag.Computer ? 24f : 40f), tag.Computer ? computerHeight : height);
        }
        var visible = camera is not null && text.Length > 0;
        Vector3 v = default;
        if (visible)
        {
            var head = badge.transform.position + new Vector3(0f, badge.tagHeight, 0f);
            v = camera!.WorldToViewportPoint(head, focus!.Aspect);
            visible = focus.OnArea(v, area) && v.Z < maxDistance;
        }
        if (!visible)
        {
            Marks.Show(tag.Chip, false);
            return;
        }
        Fade(tag, v.Z);
        shown.Add((tag, focus!.ToLayer(v, area), v.Z));
    }

    /// <summary>A far rider's tag is smaller and paler, so the near ones read first.</summary>
    private void Fade(Tag tag, float depth)
    {
        var t = maxDistance > fullDistance ? Math.Clamp((depth - fullDistance) / (maxDistance - fullDistance), 0f, 1f) : 0f;
        var scale = 1f + (farScale - 1f) * t;
        var alpha = 1f + (farAlpha - 1f) * t;
        tag.Chip.sizeDelta = tag.Size * scale;
        tag.Label.fontSize = Math.Max(1, (int)MathF.Round(tag.FontSize * scale));
        tag.Backdrop.color = tag.BackdropColour with { a = tag.BackdropColour.a * alpha };
        tag.Bar.color = tag.BarColour with { a = tag.BarColour.a * alpha };
        tag.Label.color = tag.InkColour with { a = tag.InkColour.a * alpha };
    }

    /// <summary>
    /// Riders in a clump would print their tags over each other: the nearest keeps its place and
    /// each farther one climbs above those it would cover, up to <see cref="maxStack"/> tags high.
    /// A tag that would cover the HUD, or leave the layer, is left out.
    /// </summary>
    private void Stack(Rect area)
    {
        hud.Clear();
        foreach (var box in keepOut)
        {
            if (box is null || box.IsDestroyed || !box.gameObject.activeInHierarchy) continue;
            var b = box.CanvasRect();
            hud.Add(b with { x = b.x - area.x, y = b.y - area.y });
        }
        shown.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        placed.Clear();
        foreach (var (tag, at, _) in shown)
        {
            var size = tag.Chip.sizeDelta;
            var r = new Rect(at.X - size.X / 2f, at.Y, size.X, size.Y);
            var climbs = 0;
            for (var moved = true; moved && climbs < maxStack;)
            {
                moved = false;
                foreach (var other in placed)
                {
                    if (!Overlap(r, other)) continue;
                    r = r with { y = other.yMax + stackGap };
                    moved = true;
                    climbs++;
                    break;
                }
            }
            var fits = climbs < maxStack && r.yMax <= area.height && r.x >= 0f && r.xMax <= area.width && !hud.Exists(b => Overlap(r, b));
            Marks.Show(tag.Chip, fits);
            if (!fits) continue;
            placed.Add(r);
            tag.Chip.anchoredPosition = new Vector2(r.x + size.X / 2f, r.y);
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>A nickname cut to fit a chip; names are the members' own choice, so their length is not ours.</summary>
    public static string Shorten(string nickname) =>
        nickname.Length <= MaxNicknameLength ? nickname : nickname[..(MaxNicknameLength - 1)] + "...";

    private Tag Make(RiderBadge badge, bool computer)
    {
        var (chip, backdrop, label) = Marks.Chip(Device, transform, computer ? "ComputerTag" : "NameTag", computer ? computerHeight : height,
            computer ? HudPalette.ComputerTag : HudPalette.Tag, computer ? computerFontSize : nameFontSize, computer ? HudPalette.ComputerInk : Palette.TextLight, inset: 3f);
        var barGo = new GameObject(Device, "TeamBar");
        barGo.transform.SetParent(chip.transform, worldPositionStays: false);
        var barRect = barGo.AddComponent<RectTransform>();
        barRect.anchorMin = Vector2.Zero;
        barRect.anchorMax = new Vector2(1f, 0f);
        barRect.pivot = new Vector2(0.5f, 0f);
        barRect.sizeDelta = new Vector2(-12f, 5f);
        barRect.anchoredPosition = new Vector2(0f, 3f);
        var bar = barGo.AddComponent<Image>();
        bar.color = HudPalette.TeamColour(badge.team);
        bar.raycastTarget = false;
        // The text over the bar, as it is drawn after it.
        label.transform.SetAsLastSibling();
        return new Tag(chip, backdrop, bar, label, computer) { BackdropColour = backdrop.color, BarColour = bar.color, InkColour = label.color };
    }
}
