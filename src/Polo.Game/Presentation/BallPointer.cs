using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>
/// Keeps the ball findable: while it is out of the picture an arrow at the screen's edge points
/// the way to turn, with the distance beside it; while it is in the picture but far, a small mark
/// hangs over it. Positions are in the canvas's reference units, on a layer that fills the canvas.
/// </summary>
[DefaultExecutionOrder(ViewOrder.Marks)]
public sealed class BallPointer : MonoBehaviour
{
    public MatchFocus? focus;
    public RectTransform? arrow;
    public Text? distanceText;

    /// <summary>The mark over a far ball; optional.</summary>
    public RectTransform? overheadMark;

    /// <summary>Room kept between the arrow and each edge: clear of the scoreboard at the top and of the buttons' reach at the bottom.</summary>
    public float sideMargin = 90f;
    public float topMargin = 190f;
    public float bottomMargin = 130f;

    /// <summary>Boxes the arrow keeps off (the hit button, the stick): an edge point inside one moves up or down out of it.</summary>
    public RectTransform[] keepOut = [];

    /// <summary>Half the arrow's size and a little air, in reference units.</summary>
    public float arrowClearance = 50f;

    /// <summary>A ball in view farther than this gets the overhead mark; nearer it reads by itself.</summary>
    public float markDistance = 28f;

    /// <summary>The overhead mark floats this high over the ball's centre, in metres.</summary>
    public float markHeight = 1.4f;

    /// <summary>
    /// A horse and its rider, as the line of sight sees them: three balls along the horse's
    /// length at about its back's height, in metres. A ball behind one gets the mark however near.
    /// </summary>
    public float bodyHeight = 1.4f;
    public float bodyHalfLength = 1.0f;
    public float bodyRadius = 1.0f;

    /// <summary>The ball is in the picture but a rider stands between it and the camera this frame.</summary>
    public bool Hidden { get; private set; }

    private RectTransform? layer;

    /// <summary>The arrow is on the screen this frame.</summary>
    public bool Showing { get; private set; }

    /// <summary>Where the arrow points, a unit vector in canvas units (y up).</summary>
    public Vector2 Direction { get; private set; }

    public override void Awake() => layer = GetComponent<RectTransform>();

    public override void LateUpdate()
    {
        if (!Device.IsDrawn) return;
        var camera = focus?.View;
        var ball = focus?.Ball;
        if (camera is null || ball is null || layer is null)
        {
            Marks.Show(arrow, false);
            Marks.Show(overheadMark, false);
            Showing = false;
            return;
        }
        var aspect = focus!.Aspect;
        var centre = BallSpot.Of(ball);
        var v = camera.WorldToViewportPoint(centre, aspect);
        var area = layer.CanvasRect();
        if (focus.OnArea(v, area))
        {
            Showing = false;
            Marks.Show(arrow, false);
            PlaceMark(camera, centre, aspect, area);
            return;
        }
        Marks.Show(overheadMark, false);
        Direction = EdgeDirection(camera, centre, v, area);
        Showing = true;
        if (arrow is null) return;
        Marks.Show(arrow, true);
        arrow.anchoredPosition = ClearOfBoxes(EdgePoint(Direction, area), area);
        // The arrow's picture points up; turn it counter-clockwise onto the direction.
        arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-Direction.X, Direction.Y));
        if (distanceText is not null)
        {
            var from = focus.LocalRider?.transform.position ?? camera.transform.position;
            var metres = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(centre.X, centre.Z));
            distanceText.text = $"{MathF.Round(metres)} m";
        }
    }

    /// <summary>
    /// The way to the ball across the screen. In front of the camera it is the way from the middle
    /// of the picture to the ball's image; behind it, the way the ball lies around the camera, so
    /// a ball straight behind points down and one at the side points sideways, with no jump between.
    /// </summary>
    private static Vector2 EdgeDirection(Camera camera, Vector3 ball, Vector3 viewport, Rect area)
    {
        Vector2 dir;
        if (viewport.Z > 0f) dir = new Vector2((viewport.X - 0.5f) * area.width, (viewport.Y - 0.5f) * area.height);
        else
        {
            var d = ball - camera.transform.position;
            var side = Vector3.Dot(d, camera.transform.right);
            var ahead = Vector3.Dot(d, camera.transform.forward);
            var angle = MathF.Atan2(side, ahead);
            dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        }
        return dir.LengthSquared() < 1e-8f ? -Vector2.UnitY : Vector2.Normalize(dir);
    }

    /// <summary>Where a ray from the middle of the area along the direction meets the area's inset edge.</summary>
    private Vector2 EdgePoint(Vector2 dir, Rect area)
    {
        var halfW = MathF.Max(1f, area.width / 2f - sideMargin);
        var up = MathF.Max(1f, area.height / 2f - topMargin);
        var down = MathF.Max(1f, area.height / 2f - bottomMargin);
        var halfH = dir.Y >= 0f ? up : down;
        var t = MathF.Min(dir.X == 0f ? float.MaxValue : halfW / MathF.Abs(dir.X), dir.Y == 0f ? float.MaxValue : halfH / MathF.Abs(dir.Y));
        return new Vector2(area.width / 2f, area.height / 2f) + dir * t;
    }

    /// <summary>Moves a point out of any box it is in (with the arrow's clearance): over a box in the lower half, under one in the upper.</summary>
    private Vector2 ClearOfBoxes(Vector2 p, Rect area)
    {
        foreach (var box in keepOut)
        {
            if (box is null || box.IsDestroyed || !box.gameObject.activeInHierarchy) continue;
            var b = box.CanvasRect();
            var x0 = b.x - area.x - arrowClearance;
            var x1 = b.xMax - area.x + arrowClearance;
            var y0 = b.y - area.y - arrowClearance;
            var y1 = b.yMax - area.y + arrowClearance;
            if (p.X <= x0 || p.X >= x1 || p.Y <= y0 || p.Y >= y1) continue;
            p.Y = b.center.Y - area.y < area.height / 2f ? y1 : y0;
        }
        return p;
    }

    private void PlaceMark(Camera camera, Vector3 ball, float aspect, Rect area)
    {
        Hidden = BehindARider(camera.transform.position, ball);
        if (overheadMark is null) return;
        var marked = Hidden || Vector3.Distance(camera.transform.position, ball) > markDistance;
        var over = camera.WorldToViewportPoint(ball + new Vector3(0f, markHeight, 0f), aspect);
        Marks.Show(overheadMark, marked && over.Z > 0f);
        if (marked) overheadMark.anchoredPosition = focus!.ToLayer(over, area);
    }

    /// <summary>Whether the line from the eye to the ball passes through another rider's horse (the camera is set to look past its own rider).</summary>
    private bool BehindARider(Vector3 eye, Vector3 ball)
    {
        var sight = ball - eye;
        var length = sight.Length();
        if (length < 1e-3f) return false;
        var dir = sight / length;
        var local = focus!.LocalRider;
        foreach (var badge in focus.Riders)
        {
            if (badge.gameObject == local) continue;
            var t = badge.transform;
            var back = t.position + new Vector3(0f, bodyHeight, 0f);
            var along = t.forward with { Y = 0f };
            along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) * bodyHalfLength : Vector3.Zero;
            for (var i = -1; i <= 1; i++)
            {
                var centre = back + along * i;
                var s = Vector3.Dot(centre - eye, dir);
                // Only what stands in front of the ball hides it.
                if (s <= 0f || s >= length - bodyRadius) continue;
                if (Vector3.DistanceSquared(eye + dir * s, centre) < bodyRadius * bodyRadius) return true;
            }
        }
        return false;
    }
}
