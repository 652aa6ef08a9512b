using System.Numerics;
using Polo.Engine;
using Polo.Engine.Physics;
using Polo.Game.Platform.Lumo;
using Polo.Game.Tests.Support;
using Xunit.Abstractions;

namespace Polo.Game.Tests.Network;

/// <summary>
/// A free body fed by hand as a bad line would feed it: packets late by a delay and a jitter (which
/// also reorders them), some lost. Whatever comes, the copy must never be drawn jumping, nor moving
/// against the steerer's newest known motion.
/// </summary>
public sealed class BallStreamTests(ITestOutputHelper output) : IDisposable
{
    private const float SendInterval = 0.05f;
    private const float JumpMetres = 4f;
    private const int SettleFrames = 3;
    private const int ClockErrorMs = 10;

    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The steerer's ball: at rest, then hit along z, checked by a horse to a crawl (a copy that ran on
    /// is now ahead), hit back across, and on again; slowed by the turf.
    /// </summary>
    private static (Vector3 Position, Vector3 Velocity) Steerer(float t)
    {
        (float At, Vector3 Velocity)[] hits = [(0.5f, new(0, 0, 16)), (1.4f, new(0, 0, 3)), (2.2f, new(9, 0, -12)), (3.6f, new(-14, 0, 3))];
        var p = Vector3.Zero;
        var v = Vector3.Zero;
        var clock = 0f;
        const float step = 0.005f, slowing = 2.5f;
        foreach (var (at, hit) in hits.Append((float.MaxValue, Vector3.Zero)))
        {
            for (; clock + step <= MathF.Min(at, t); clock += step)
            {
                p += v * step;
                var speed = v.Length();
                v = speed <= slowing * step ? Vector3.Zero : v * (1f - slowing * step / speed);
            }
            if (at > t) break;
            v = hit;
        }
        return (p, v);
    }

    [Theory]
    [InlineData(0, 0, 0.0)]
    [InlineData(80, 40, 0.05)]
    [InlineData(150, 100, 0.2)]
    public void A_late_reordered_and_lossy_stream_draws_no_jump_and_never_runs_against_the_steerer(int delayMs, int jitterMs, double loss)
    {
        var d = world.AddDevice("follower");
        var go = new GameObject(d, "Ball");
        go.AddComponent<LumoView>();
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.interpolate = true;
        go.AddComponent<SphereCollider>();
        var stream = go.AddComponent<LumoStateStream>();
        d.Step();

        var random = new Random(5);
        var inFlight = new List<(double Arrives, StateSample Sample)>();
        var room = NetWorld.Net(d);
        var newest = float.NegativeInfinity;
        var known = Vector3.Zero;
        var last = go.transform.position;
        float worstJump = 0f, worstBack = 0f;
        var knownBefore = new Queue<Vector3>();
        for (var sent = 0f; d.Time.UnscaledTime < 5.0;)
        {
            var now = d.Time.UnscaledTime;
            for (; sent <= now; sent += SendInterval)
            {
                if (random.NextDouble() < loss) continue;
                var (p, v) = Steerer(sent);
                inFlight.Add((sent + (delayMs + random.NextDouble() * jitterMs) / 1000.0, new StateSample(sent, p, Quaternion.Identity, v, Vector3.Zero, [], 0)));
            }
            var motionBefore = known;
            foreach (var packet in inFlight.Where(f => f.Arrives <= now).OrderBy(f => f.Arrives).ToList())
            {
                inFlight.Remove(packet);
                // The sender's reading of the room's clock, off by a little as any reading is.
                var roomMs = room.RoomClockMs - (int)((now - packet.Sample.Time) * 1000) + random.Next(-ClockErrorMs, ClockErrorMs + 1);
                var payload = new byte[StatePacket.Size(0)];
                StatePacket.Write(payload, packet.Sample, roomMs, null, [], 0);
                stream.Receive(1, payload);
                // What the follower knows of the steerer's motion: its newest packet's.
                if (packet.Sample.Time > newest) (newest, known) = (packet.Sample.Time, packet.Sample.Velocity);
            }
            d.Step();
            var moved = go.transform.position - last;
            last = go.transform.position;
            worstJump = MathF.Max(worstJump, moved.Length());
            // This frame's motion was set at the end of the last one, from what was known then.
            // This frame's motion was set from what was known before it; the physics shows a new
            // direction within a step and the drawing, a step behind, a frame later: judged once
            // the direction has been known for that long.
            knownBefore.Enqueue(motionBefore);
            if (knownBefore.Count > SettleFrames) knownBefore.Dequeue();
            if (knownBefore.Count == SettleFrames && knownBefore.All(k => k.Length() > 0.1f && Vector3.Dot(Vector3.Normalize(k), Vector3.Normalize(motionBefore)) > 0.99f))
                worstBack = MathF.Max(worstBack, -Vector3.Dot(moved, Vector3.Normalize(motionBefore)));
        }
        var (end, _) = Steerer((float)d.Time.UnscaledTime);
        var gap = Vector3.Distance(end, go.transform.position);
        output.WriteLine($"{delayMs}+{jitterMs} ms, {loss:P0} lost: largest step {worstJump:F3} m, most against the steerer {worstBack:F4} m, gap at the end {gap:F2} m");

        Assert.True(worstJump < JumpMetres, $"jumped {worstJump:F2} m in one frame");
        Assert.True(worstBack < 1e-3f, $"moved {worstBack:F4} m against the steerer's motion in one frame");
        Assert.True(gap < 0.5f, $"ended {gap:F2} m from the steerer");
    }
}
