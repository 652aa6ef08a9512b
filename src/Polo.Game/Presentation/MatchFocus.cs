using Polo.Engine;
using Polo.Engine.Rendering;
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

    public override void Awake() => roster = RiderRoster.Of(Device);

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

    /// <summary>Width over height of the picture.</summary>
    public float Aspect => Device.Screen.Height > 0 ? (float)Device.Screen.Width / Device.Screen.Height : 1f;
}
