using System.Buffers.Binary;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Riders;

/// <summary>
/// Carries the owner's gait to the other copies of a rider: the horse's "Vertical" and
/// "Horizontal" and the rider's "Speed", so their legs and lean follow. Only the owner's root
/// motion moves the rider; the copies take their pose from the body stream beside this one.
/// </summary>
public sealed class RiderAnimationStream : MonoBehaviour, ILumoStateStream
{
    // The body stream shares the object's channel; a leading tag and a length of our own keep them apart.
    private const byte Tag = 0xA7;
    private const int PayloadSize = 1 + 3 * 4;

    public float sendRate = 10f;

    private LumoView? view;
    private Player? player;
    private HorseMotion? motion;
    private double nextSend;

    public override void Start()
    {
        view = GetComponent<LumoView>();
        player = GetComponent<Player>();
        motion = GetComponent<HorseMotion>();
    }

    public override void Update()
    {
        // Ownership can pass to the host when a member leaves; the pose follows whoever steers.
        if (motion is not null && view is not null) motion.applyRootMotion = view.IsMine;
    }

    public override void LateUpdate()
    {
        if (view is not { IsMine: true } || Lumo.Network is not { } net || player is null) return;
        var now = Device.Time.UnscaledTime;
        if (now < nextSend) return;
        nextSend = now + 1.0 / Math.Max(1f, sendRate);
        Span<byte> p = stackalloc byte[PayloadSize];
        p[0] = Tag;
        BinaryPrimitives.WriteSingleLittleEndian(p[1..], player.horseAnimator?.GetFloat(Player.VerticalParameter) ?? 0f);
        BinaryPrimitives.WriteSingleLittleEndian(p[5..], player.horseAnimator?.GetFloat(Player.HorizontalParameter) ?? 0f);
        BinaryPrimitives.WriteSingleLittleEndian(p[9..], player.riderAnimator?.GetFloat(Player.SpeedParameter) ?? 0f);
        net.SendState(view, p);
    }

    public void Receive(int sender, byte[] payload)
    {
        if (payload.Length != PayloadSize || payload[0] != Tag || view is { IsMine: true } || player is null) return;
        player.horseAnimator?.SetFloat(Player.VerticalParameter, Read(payload, 1));
        player.horseAnimator?.SetFloat(Player.HorizontalParameter, Read(payload, 5));
        (player.riderAnimator ?? player.rider?.GetComponent<Animator>())?.SetFloat(Player.SpeedParameter, Read(payload, 9));
    }

    private static float Read(byte[] p, int at)
    {
        var v = BinaryPrimitives.ReadSingleLittleEndian(p.AsSpan(at));
        return float.IsFinite(v) ? v : 0f;
    }
}
