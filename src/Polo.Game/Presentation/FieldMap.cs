using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>
/// A small map of the whole field in a corner: both goals, every rider as a dot in its team's
/// colour, the local rider as an arrow the way it heads, and the ball. It is turned so the local
/// team always attacks up the map, as the player sees the field from behind the rider.
/// </summary>
[DefaultExecutionOrder(ViewOrder.Marks)]
public sealed class FieldMap : MonoBehaviour
{
    public MatchFocus? focus;

    /// <summary>The playing area in metres: x across, z along; the map's inner rectangle shows exactly this.</summary>
    public float fieldWidth = 70f;
    public float fieldLength = 120f;

    /// <summary>Room around the field inside the map, in reference units, so goals and a ball over a line still show.</summary>
    public float padding = 14f;

    public float dotSize = 18f;
    public float localSize = 44f;

    /// <summary>The goal marks, the ball's dot and the local rider's arrow, placed by this script.</summary>
    public RectTransform? goalOne;
    public RectTransform? goalTwo;
    public RectTransform? ball;
    public RectTransform? localMark;

    /// <summary>A layer filling the map, under the ball and the local arrow, where this script makes the other riders' dots.</summary>
    public RectTransform? riderLayer;

    private readonly Dictionary<RiderBadge, RectTransform> dots = [];
    private readonly List<RiderBadge> gone = [];
    private RectTransform? area;

    public override void Awake() => area = GetComponent<RectTransform>();

    /// <summary>The map point of a field point, in reference units from the map's lower left corner.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        var size = area?.CanvasRect() is { } r ? new Vector2(r.width, r.height) : Vector2.Zero;
        // Team 2 attacks towards -z: turned half a turn, its riders' right is the world's -x.
        var flip = focus?.LocalTeam == 2 ? -1f : 1f;
        var inner = size - new Vector2(2 * padding);
        var u = Mathf.Clamp(flip * world.X / fieldWidth, -0.5f - padding / MathF.Max(1f, inner.X), 0.5f + padding / MathF.Max(1f, inner.X));
        var v = Mathf.Clamp(flip * world.Z / fieldLength, -0.5f - padding / MathF.Max(1f, inner.Y), 0.5f + padding / MathF.Max(1f, inner.Y));
        return new Vector2(padding + (u + 0.5f) * inner.X, padding + (v + 0.5f) * inner.Y);
    }

    /// <summary>The dot that stands for a rider this frame; null when it has none.</summary>
    public RectTransform? DotOf(RiderBadge badge) => badge.gameObject == focus?.LocalRider ? localMark : dots.GetValueOrDefault(badge);

    public override void LateUpdate()
    {
        if (!Device.IsDrawn) return;
        if (focus is null || area is null) return;
        Place(goalOne, new Vector3(0f, 0f, -fieldLength / 2f));
        Place(goalTwo, new Vector3(0f, 0f, fieldLength / 2f));
        if (ball is not null)
        {
            var b = focus.Ball;
            Marks.Show(ball, b is not null);
            if (b is not null) Place(ball, BallSpot.Of(b));
        }
        PlaceRiders();
    }

    private void PlaceRiders()
    {
        var localRider = focus!.LocalRider;
        foreach (var badge in focus.Riders)
        {
            if (badge.gameObject == localRider) continue;
            if (!dots.TryGetValue(badge, out var dot)) dots[badge] = dot = MakeDot(badge.team);
            Marks.Show(dot, true);
            Place(dot, badge.transform.position);
        }
        Marks.Prune(dots, gone, localRider, dot => Destroy(dot.gameObject));
        if (localMark is null) return;
        if (localRider?.GetComponent<RiderBadge>() is not { } own)
        {
            Marks.Show(localMark, false);
            return;
        }
        Marks.Show(localMark, true);
        if (localMark.GetComponent<Image>() is { } arrow) arrow.color = HudPalette.TeamInk(own.team);
        Place(localMark, localRider.transform.position);
        // The arrow's picture points up the map, which is the local team's attacking way.
        var heading = localRider.transform.forward;
        var flip = focus.LocalTeam == 2 ? -1f : 1f;
        localMark.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-flip * heading.X, flip * heading.Z));
    }

    private RectTransform MakeDot(int team)
    {
        var dot = NewMark("Rider", dotSize);
        var image = dot.gameObject.AddComponent<Image>();
        image.sprite = new Sprite("Dot");
        image.color = HudPalette.TeamInk(team);
        image.raycastTarget = false;
        return dot;
    }

    private RectTransform NewMark(string name, float size)
    {
        var go = new GameObject(Device, name);
        go.transform.SetParent(riderLayer?.transform ?? transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.SetAnchorsAndPivot(Vector2.Zero, new Vector2(0.5f, 0.5f));
        rt.sizeDelta = new Vector2(size, size);
        return rt;
    }

    private void Place(RectTransform? mark, Vector3 world)
    {
        if (mark is not null) mark.anchoredPosition = ToMap(world);
    }
}
