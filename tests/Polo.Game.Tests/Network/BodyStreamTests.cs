using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Game.Platform.Lumo;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Network;

public sealed class BodyStreamTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(2, 0.3)] // late and lossy: still smooth
    public void Other_copies_follow_the_owner_without_ever_going_back(int delayTicks, double loss)
    {
        match.Start();
        match.World.Network.DelayTicks = delayTicks;
        match.World.Network.LossRate = loss;
        var hostBall = BallOf(match.Host)!;
        var copy = BallOf(match.Members[0])!;
        var last = float.MinValue;
        for (var frame = 0; frame < 240; frame++)
        {
            // Set again before every step so the owner's ball keeps heading towards +z; the check
            // below makes sense only for a motion that does not turn back.
            hostBall.body!.velocity = new Vector3(0, 0, 6);
            match.World.Step();
            var z = copy.transform.position.Z;
            Assert.True(z >= last - 1e-4f, $"went back from {last} to {z} at frame {frame}");
            last = z;
        }
        // A free body is shown where the owner's is now, the stream carried forward by its age.
        var gap = hostBall.transform.position.Z - copy.transform.position.Z;
        Assert.InRange(gap, -0.3f, 0.3f);
    }

    [Fact]
    public void Named_animation_values_follow_the_owner_smoothly_and_switches_arrive()
    {
        var world = match.World;
        static void Content(Device d) => d.Resources.Register("LumoPrefab/Streamed", dev =>
        {
            var go = new GameObject(dev, "Streamed");
            go.AddComponent<LumoView>();
            go.AddComponent<Animator>();
            var stream = go.AddComponent<LumoStateStream>();
            stream.floatParameters.Add("Vertical");
            stream.boolParameters.Add("Hit");
            return go;
        });
        var owner = world.AddDevice("owner", Content);
        var other = world.AddDevice("other", Content);
        world.Host(owner, "S");
        world.Join(other, "S");
        var mine = NetWorld.Net(owner).Instantiate("LumoPrefab/Streamed", Vector3.Zero, Quaternion.Identity)!.GetComponent<Animator>()!;
        // The spawn has to travel to the other device first, or the Find below has nothing to
        // return.
        world.Step(3);
        var copy = other.Find("Streamed")!.GetComponent<Animator>()!;
        var last = 0f;
        for (var frame = 0; frame < 120; frame++)
        {
            // Climbs by 0.05 a frame and stays at 4 from about frame 80 (80 * 0.05), so the last
            // 40 frames also check that the copy does not sag once the value stops changing.
            mine.SetFloat("Vertical", Math.Min(4f, frame * 0.05f));
            mine.SetBool("Hit", frame >= 60);
            world.Step();
            var v = copy.GetFloat("Vertical");
            Assert.True(v >= last - 1e-4f, $"went back from {last} to {v}");
            last = v;
        }
        // Playback trails the owner, so the copy gets time to reach the final values before they
        // are compared.
        world.Step(20);
        Assert.Equal(4f, copy.GetFloat("Vertical"), 3);
        Assert.True(copy.GetBool("Hit"));
    }

    private static byte[] Payload(float time, float z)
    {
        // Pose and motion, then no animation values (a stream with none configured).
        var p = new byte[StatePacket.Size(0)];
        StatePacket.Write(p, new StateSample(time, new Vector3(0, 0, z), Quaternion.Identity, Vector3.Zero, Vector3.Zero, [], 0), 0, null, [], 0);
        return p;
    }

    [Fact]
    public void A_new_owner_with_an_earlier_clock_is_played_back_from_its_own_samples()
    {
        var d = new Device();
        d.SetService(LumoNetwork.Offline(d));
        var s = new GameObject(d, "S").AddComponent<LumoStateStream>();
        d.Step();
        for (var i = 0; i < 10; i++) s.Receive(1, Payload(500f + i * 0.05f, 0f));
        _ = s.Sample(d.Time.UnscaledTime + 0.5);
        for (var i = 0; i < 10; i++) s.Receive(2, Payload(10f + i * 0.05f, i));
        // Two intervals behind the newest sample (z 9) is about z 7, not an extrapolation past 9.
        Assert.InRange(s.Sample(d.Time.UnscaledTime)!.Value.Position.Z, 6f, 8.5f);
    }
}
