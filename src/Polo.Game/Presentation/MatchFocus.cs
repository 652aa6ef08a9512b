using Polo.Engine;
using System.Numerics;
using Polo.Engine.Rendering;
using Polo.Engine.Ui;
using Polo.Game.Match;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>
/// What the match's screen marks follow: the camera drawing the picture, the local rider and the
/// ball. Found once and kept while they live, so the marks do not search the scene every frame.
/// </summary>
public sealed class MatchFocus : MonoBehaviour
{
    /// <summary>The scene's own camera, drawn until the local rider's camera takes over.</summary>
    public Camera? overviewCamera;

    public GameplayManager? match;

    private Camera? riderCamera;
    private Ball? ball;
    private RiderRoster roster = null!;

    public override void Awake() => roster = Device.Require<RiderRoster>(this);

    public IReadOnlyList<RiderBadge> Riders => roster.Riders;

    /// <summary>The local human rider once this member's avatar has registered; null before.</summary>
    public GameObject? LocalRider => match is { player: LumoAvatar { player: { IsDestroyed: false } rider } } ? rider : null;

    /// <summary>The local member's team, 0 until its avatar has one.</summary>
    public int LocalTeam => match?.player is { teamNumber: var t } ? t : 0;

    public Ball? Ball
    {
        get
        {
            if (!ball.IsAlive()) ball = Device.FindObjectOfType<Ball>();
            return ball;
        }
    }

    /// <summary>The camera whose picture is on the screen.</summary>
    public Camera? View
    {
        get
        {
            if (!riderCamera.IsAlive() || riderCamera!.transform.root.gameObject != LocalRider)
                riderCamera = LocalRider?.GetComponentInChildren<Camera>(includeInactive: true);
            if (riderCamera is { isActiveAndEnabled: true } own && (overviewCamera is not { isActiveAndEnabled: true } || own.depth >= overviewCamera.depth)) return own;
            return overviewCamera is { isActiveAndEnabled: true } ? overviewCamera : null;
        }
    }

    /// <summary>
    /// Where a point of the picture (viewport units, 0..1 over the whole window) falls on a mark
    /// layer that fills its canvas, in the layer's reference units: the picture runs on under a
    /// banner, the canvas stops above it.
    /// </summary>
    public Vector2 ToLayer(Vector3 viewport, Rect area)
    {
        var window = CanvasScaling.WindowRect(Device.Screen);
        return new Vector2(viewport.X * window.width - area.x, viewport.Y * window.height - area.y);
    }

    /// <summary>In front of the camera and on the layer's area: a point under a banner is hidden as if off the screen.</summary>
    public bool OnArea(Vector3 viewport, Rect area)
    {
        if (!Camera.InView(viewport)) return false;
        var y = ToLayer(viewport, area).Y;
        return y >= 0f && y <= area.height;
    }

    /// <summary>Width over height of the picture.</summary>
    public float Aspect => Device.Screen.Height > 0 ? (float)Device.Screen.Width / Device.Screen.Height : 1f;
}
