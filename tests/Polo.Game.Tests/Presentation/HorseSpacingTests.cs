using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;
using Polo.Game.Scenes;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Presentation;

public sealed class HorseSpacingTests : IDisposable
{
    private readonly ScreenFixture screen = new();

    public void Dispose() => screen.Dispose();

    /// <summary>
    /// Distance between centres on the ground plane; height is dropped, so a difference in Y cannot
    /// pass for spacing.
    /// </summary>
    private static float Ground(GameObject a, GameObject b)
    {
        var d = a.transform.position - b.transform.position;
        return new Vector2(d.X, d.Z).Length();
    }

    private GameObject Horse(float x, float z, float yaw, float vertical = 0f)
    {
        var rider = screen.Rider(LumoAvatar.ComOneTemplate, new Vector3(x, -0.3f, z), yaw);
        rider.GetComponent<HorseMotion>()!.Intent = new HorseIntent(vertical, 0f);
        // Without a room nobody owns the rider; here it moves by its own gait all the same.
        rider.GetComponent<OwnerRootMotion>()!.enabled = false;
        rider.GetComponent<HorseMotion>()!.applyRootMotion = true;
        return rider;
    }

    [Theory]
    // second horse's place and heading against one at the origin heading +z: side by side, nose to tail, crossing
    [InlineData(0.3f, 0f, 0f)]
    [InlineData(0f, 1.5f, 0f)]
    [InlineData(0.2f, 0.4f, 90f)]
    [InlineData(0f, 0f, 0f)]
    public void Standing_horses_that_overlap_are_pushed_apart_by_halves_until_their_bodies_clear(float x, float z, float yaw)
    {
        // BallAt runs a frame of its own, so it comes before the spacing and the horses exist;
        // later it could part them before their middle is measured.
        screen.BallAt(new Vector3(0, 0, 60)); // far from both: neither has the line of the ball
        var spacing = new GameObject(screen.Device, "HorseSpacing").AddComponent<HorseSpacing>();
        var a = Horse(0, 0, 0);
        // In the last case both centres coincide, so there is no direction from one to the other
        // and the spacing still has to find a way out.
        var b = Horse(x, z, yaw);
        var middle = (a.transform.position + b.transform.position) / 2f;
        screen.Device.Step();
        screen.Device.Step();

        Assert.True(Ground(a, b) >= spacing.width, $"centres {Ground(a, b)} m apart");
        Assert.True(spacing.Closest >= spacing.width);
        // Shared alike: the pair's middle stays where it was.
        var now = (a.transform.position + b.transform.position) / 2f;
        // Were one horse to take the whole push, the middle would move by half of it: a push of 1
        // m would shift it 0.5 m, far over the 5 cm allowed.
        Assert.True(Vector3.Distance(middle, now) < 0.05f, $"middle moved to {now}");
    }

    [Theory]
    // where the pair stands: against a side board, against an end board, in a corner
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    public void Horses_pushed_against_the_boards_stay_inside_and_still_part(float side, float end)
    {
        var spacing = new GameObject(screen.Device, "HorseSpacing").AddComponent<HorseSpacing>();
        // This rider is made just to read the size of the ground, and is destroyed before the pair
        // is placed so that it takes no part in the pushing.
        var ground = screen.Rider(LumoAvatar.ComOneTemplate, Vector3.Zero).GetComponent<HorseMotion>()!.groundHalfSize;
        screen.Device.Destroy(screen.Find<HorseMotion>().gameObject);
        var edge = new Vector2(side * ground.X, end * ground.Y);
        var a = Horse(edge.X, edge.Y, 0);
        // The first horse stands right on the edge and the second 0.3 m further in along each
        // chosen axis, about 0.42 m away in the corner. The first has no room outward, so an even
        // push alone would send it through the board.
        var b = Horse(edge.X - side * 0.3f, edge.Y - end * 0.3f, 90);
        screen.Device.Step();
        screen.Device.Step();

        Assert.True(Ground(a, b) >= spacing.width, $"centres {Ground(a, b)} m apart");
        foreach (var h in new[] { a, b })
        {
            var p = h.transform.position;
            // The ground is centred on the origin, so the absolute coordinates are held to the
            // half sizes, with a millimetre for rounding.
            Assert.True(MathF.Abs(p.X) <= ground.X + 1e-3f && MathF.Abs(p.Z) <= ground.Y + 1e-3f, $"{p} is through a board");
        }
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0f)]
    [InlineData(0.7f)]
    public void Horses_meeting_head_on_slide_past_each_other_and_neither_stops_dead(float offset)
    {
        new GameObject(screen.Device, "HorseSpacing").AddComponent<HorseSpacing>();
        screen.BallAt(new Vector3(30, 0, 0));
        // The two ride towards each other from 12 m apart in lanes twice the offset apart: 0.4 m,
        // none at all, and 1.4 m.
        var up = Horse(offset, -6f, 0f, vertical: 3f);
        var down = Horse(-offset, 6f, 180f, vertical: 3f);
        screen.Device.Step(); // the riders' first frame: their gait starts
        var least = float.MaxValue;
        var slowest = float.MaxValue;
        var last = (up.transform.position.Z, down.transform.position.Z);
        // Ground one horse covers in a frame with nothing in its way, the measure for the slowest
        // frame below.
        var free = 3f * RiderTemplates.MetresPerVertical * screen.Device.FixedFrameTime;
        for (var i = 0; i < 120; i++)
        {
            screen.Device.Step();
            least = MathF.Min(least, Ground(up, down));
            // Progress is taken along each horse's own heading; the second rides towards -z, so
            // its subtraction is turned round and forward is positive for both.
            var gone = (up.transform.position.Z - last.Item1, last.Item2 - down.transform.position.Z);
            slowest = MathF.Min(slowest, MathF.Min(gone.Item1, gone.Item2));
            last = (up.transform.position.Z, down.transform.position.Z);
        }
        // A push may take back at most its share of a frame's ground.
        var spacing = screen.Find<HorseSpacing>();
        // With a backShare of 0.25, for instance, each frame would have to keep three quarters of
        // the free ground, less 2 mm for rounding.
        Assert.True(slowest >= free * (1f - spacing.backShare) - 0.002f, $"a horse covered only {slowest} m of {free} m in a frame");
        Assert.True(least >= 1f - 1e-3f, $"centres came {least} m apart");
        // The first horse started 12 m behind the second on this axis, so ending 5 m beyond it
        // means they really passed.
        Assert.True(up.transform.position.Z > down.transform.position.Z + 5f, "they did not get past each other");
    }
}

public sealed class HorseSpacingInRoomTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    /// <summary>
    /// Goes from the device's match object to its avatar and on to the rider; it needs the riders
    /// to have spawned.
    /// </summary>
    private static GameObject OwnRider(Device d) => ((LumoAvatar)Gm(d)!.player!).player!;

    private static GameObject CopyOf(Device d, GameObject rider) =>
        d.Require<RiderRoster>("a test").Riders.Single(b => b.GetComponent<Platform.Lumo.LumoView>()!.ViewID == rider.GetComponent<Platform.Lumo.LumoView>()!.ViewID).gameObject;

    [Fact]
    public void A_horse_put_on_top_of_another_members_is_moved_out_by_its_owner_and_they_stay_apart_on_both_copies()
    {
        match.Start(members: 1, max: 2, riders: true);
        // Gives the riders time to spawn before OwnRider reads them.
        match.World.Step(30);
        var (host, member) = (match.Host, match.Members[0]);
        var hosts = OwnRider(host);
        var members = OwnRider(member);
        var at = hosts.transform.position;
        // About 0.36 m from the host's horse. The move is made on the member's device, which owns
        // this rider, so it travels out to the host.
        members.transform.position = at + new Vector3(0.2f, 0f, 0.3f);
        match.World.Step(60);

        foreach (var d in match.All)
        {
            // Both places are read from the same device, so the distance is the one that player
            // sees.
            var a = CopyOf(d, hosts).transform.position;
            var b = CopyOf(d, members).transform.position;
            Assert.True(new Vector2(a.X - b.X, a.Z - b.Z).Length() >= HorseSpacing.HorseWidth - 0.01f, $"{d.Name}: {a} and {b}");
        }
        // The member moved its own horse out; the host's, steered elsewhere, stood its ground there.
        Assert.True(Vector2.Distance(new Vector2(members.transform.position.X, members.transform.position.Z), new Vector2(at.X, at.Z)) >= HorseSpacing.HorseWidth - 0.01f);
    }
}
