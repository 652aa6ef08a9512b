using System.Numerics;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

/// <summary>What a member may send for the room: the host's calls only from the host, an object's state only from who steers it.</summary>
public class TrustTests
{
    /// <summary>
    /// An operation's number is its position in Game's rule list, so these values and the order of
    /// that list must change together.
    /// </summary>
    private const byte Clock = 0, Swing = 1, Throw = 2;
    private const int Scoreboard = 1; // a scene object
    private const string Ball = "LumoPrefab/Ball";

    /// <summary>
    /// Clock is the only host-only rule, scenes 1 and 2 are the only ones known, and Ball is the
    /// only template a member may take over; any other template, such as a rider's, stays with its
    /// owner.
    /// </summary>
    private static readonly ProtocolPolicy Game = new(
    [
        new OperationRule("clock", [NetValueKind.Float], HostOnly: true),
        new OperationRule("swing", []),
        new OperationRule("throw", [NetValueKind.Vector]),
    ], scenes: [1, 2], transferable: [Ball]);

    /// <summary>
    /// The join order fixes the actor numbers, host 1, guest 2 and third 3, and a log check below
    /// relies on guest being actor 2. The probes are drained so that tests start without the lines
    /// from joining. The caller disposes the returned harness.
    /// </summary>
    private static Harness Room(out Probe host, out Probe guest, out Probe third)
    {
        var h = new Harness(new RoomServerOptions { Protocol = Game });
        host = h.Host();
        guest = h.Join();
        third = h.Join();
        foreach (var p in h.Clients)
            p.Drain();
        return h;
    }

    public enum Sender { Host, Member }

    [Theory]
    [InlineData(Sender.Host, Clock, true)]
    [InlineData(Sender.Member, Clock, false)]
    [InlineData(Sender.Member, Swing, true)]
    public void The_hosts_calls_are_relayed_from_the_host_only(Sender sender, byte op, bool relayed)
    {
        using var h = Room(out var host, out var guest, out var third);
        var from = sender == Sender.Host ? host : guest;
        if (op == Clock)
            from.Client.SendRpc(Scoreboard, op, RpcTarget.ToOthersBuffered, 12.5f);
        else
            from.Client.SendRpc(Scoreboard, op, RpcTarget.ToOthers);
        h.Settle();

        Assert.Equal(relayed, third.Take("rpc").Count == 1);
        // A refused buffered call is not kept for later joiners either.
        Assert.Equal(op == Clock && relayed ? 1 : 0, h.Join().Take("rpc").Count);
        Assert.Equal(!relayed, h.ServerLog.Any(l => l.Contains("refused clock from actor 2, who is not host")));
    }

    [Theory]
    [InlineData(Clock, new[] { "int" })]
    [InlineData(Throw, new string[0])]
    [InlineData(9, new string[0])]
    public void Unknown_operations_and_mistyped_arguments_are_refused(byte op, string[] args)
    {
        using var h = Room(out var host, out _, out var third);
        host.Client.SendRpc(Scoreboard, op, RpcTarget.ToOthers, args.Select(_ => NetValue.Of(3)).ToArray());
        h.Settle();
        Assert.Empty(third.Take("rpc"));
        Assert.Contains(h.ServerLog, l => l.Contains("dropped bad packet"));
    }

    [Fact]
    public void A_server_given_no_protocol_relays_no_call()
    {
        using var service = new InProcessRoomService();
        var host = service.CreateClient();
        var guest = service.CreateClient();
        var heard = new List<byte>();
        guest.RpcReceived += e => heard.Add(e.Op);
        host.Connect("host");
        guest.Connect("guest");
        for (int i = 0; i < 20; i++) { service.Tick(16); host.Poll(); guest.Poll(); }
        host.CreateRoom(new RoomOptions { Name = "R" });
        for (int i = 0; i < 20; i++) { service.Tick(16); host.Poll(); guest.Poll(); }
        guest.JoinRoom("R");
        for (int i = 0; i < 20; i++) { service.Tick(16); host.Poll(); guest.Poll(); }
        host.SendRpc(Scoreboard, 0, RpcTarget.ToOthers);
        for (int i = 0; i < 20; i++) { service.Tick(16); host.Poll(); guest.Poll(); }
        Assert.True(guest.InRoom);
        Assert.Empty(heard);
    }

    public enum Steerer { Owner, OtherMember, HostForALeaver, HostForAnAwayMember, HostOnItsScene }

    [Theory]
    [InlineData(Steerer.Owner, true)]
    [InlineData(Steerer.OtherMember, false)]
    [InlineData(Steerer.HostForALeaver, true)]
    [InlineData(Steerer.HostForAnAwayMember, true)]
    [InlineData(Steerer.HostOnItsScene, true)]
    public void State_packets_are_relayed_only_from_who_steers_the_object(Steerer steerer, bool relayed)
    {
        using var h = Room(out var host, out var guest, out var third);
        int rider = guest.Client.Spawn("LumoPrefab/PlayerTwo", Vector3.Zero, Quaternion.Identity);
        h.Settle();
        if (steerer == Steerer.HostForALeaver)
            guest.Client.LeaveRoom();
        if (steerer == Steerer.HostForAnAwayMember)
            h.Network.Cut(guest.Transport);
        h.Settle();
        third.Drain();

        var (sender, target) = steerer switch
        {
            Steerer.Owner => (guest, rider),
            Steerer.OtherMember => (third, rider),
            Steerer.HostOnItsScene => (host, Scoreboard),
            _ => (host, rider),
        };
        sender.Client.SendState(target, [1]);
        h.Settle();

        var watcher = sender == third ? host : third;
        Assert.Equal(relayed, watcher.Take("state").Count == 1);
    }

    public enum Caller { OwnerOnItsRider, OtherMemberOnARider, HostOnARider, OtherMemberOnTheBall, OtherMemberOnAScene }

    [Theory]
    [InlineData(Caller.OwnerOnItsRider, true)]
    [InlineData(Caller.OtherMemberOnARider, false)]
    [InlineData(Caller.HostOnARider, true)]
    [InlineData(Caller.OtherMemberOnTheBall, true)]
    [InlineData(Caller.OtherMemberOnAScene, true)]
    public void A_spawned_objects_calls_come_from_its_steerer_or_the_host(Caller caller, bool relayed)
    {
        using var h = Room(out var host, out var guest, out var third);
        int rider = guest.Client.Spawn("LumoPrefab/PlayerTwo", Vector3.Zero, Quaternion.Identity);
        int ball = host.Client.Spawn(Ball, Vector3.Zero, Quaternion.Identity);
        h.Settle();
        foreach (var p in h.Clients)
            p.Drain();

        var (from, target, watcher) = caller switch
        {
            Caller.OwnerOnItsRider => (guest, rider, third),
            Caller.OtherMemberOnARider => (third, rider, guest),
            Caller.HostOnARider => (host, rider, guest),
            Caller.OtherMemberOnTheBall => (third, ball, guest),
            _ => (third, Scoreboard, guest),
        };
        from.Client.SendRpc(target, Swing, RpcTarget.ToOthersBuffered);
        h.Settle();

        Assert.Equal(relayed, watcher.Take("rpc").Count == 1);
        Assert.Equal(relayed, h.Join().Take("rpc").Count == 1);
        Assert.Equal(!relayed, h.ServerLog.Any(l => l.Contains($"refused swing on {rider} from actor 3, who does not steer it")));
    }

    public enum Race { BallJustLeft, BallLeftTwoHandsAgo, AheadOfItsRequestForTheBall, AheadOfItsSpawn, Stranger }

    [Theory]
    [InlineData(Race.BallJustLeft, false)]
    [InlineData(Race.BallLeftTwoHandsAgo, false)]
    [InlineData(Race.AheadOfItsRequestForTheBall, false)]
    [InlineData(Race.AheadOfItsSpawn, false)]
    [InlineData(Race.Stranger, true)]
    public void State_that_only_lost_a_race_is_dropped_without_a_log_line(Race race, bool logged)
    {
        using var h = Room(out var host, out var guest, out var third);
        int ball = host.Client.Spawn(Ball, Vector3.Zero, Quaternion.Identity);
        h.Settle();
        guest.Client.RequestOwnership(ball);
        h.Settle();
        if (race == Race.BallLeftTwoHandsAgo)
        {
            third.Client.RequestOwnership(ball);
            h.Settle();
        }
        third.Drain();
        guest.Drain();

        switch (race)
        {
            case Race.BallJustLeft or Race.BallLeftTwoHandsAgo: host.Client.SendState(ball, [1]); break;
            // The state channel is not ordered with the others, so it can arrive first.
            case Race.AheadOfItsRequestForTheBall: third.Client.SendState(ball, [1]); break;
            case Race.AheadOfItsSpawn: third.Client.SendState(NetObjectIds.Spawned(third.Client.ActorNumber, 9), [1]); break;
            default: third.Client.SendState(Scoreboard, [1]); break;
        }
        h.Settle();

        // Nobody gets it; only a stranger's is worth a line.
        Assert.All(h.Clients, p => Assert.Empty(p.Take("state")));
        Assert.Equal(logged, h.ServerLog.Any(l => l.Contains("dropped state")));
    }

    public enum Taker { MemberTakesTheBall, MemberTakesAScene, MemberTakesARider, HostTakesAScene }

    [Theory]
    [InlineData(Taker.MemberTakesTheBall, true)]
    [InlineData(Taker.MemberTakesAScene, false)]
    [InlineData(Taker.MemberTakesARider, false)]
    [InlineData(Taker.HostTakesAScene, true)]
    public void Only_the_ball_changes_hands_on_a_members_request(Taker taker, bool granted)
    {
        using var h = Room(out var host, out var guest, out var third);
        int ball = host.Client.Spawn(Ball, Vector3.Zero, Quaternion.Identity);
        int rider = third.Client.Spawn("LumoPrefab/PlayerOne", Vector3.Zero, Quaternion.Identity);
        h.Settle();
        var (by, target) = taker switch
        {
            Taker.MemberTakesTheBall => (guest, ball),
            Taker.MemberTakesAScene => (guest, Scoreboard),
            Taker.MemberTakesARider => (guest, rider),
            _ => (host, Scoreboard),
        };
        int before = h.Server.Truth("R")!.Value.Owners.GetValueOrDefault(target);
        by.Client.RequestOwnership(target);
        h.Settle();

        int now = h.Server.Truth("R")!.Value.Owners.GetValueOrDefault(target);
        Assert.Equal(granted ? by.Client.ActorNumber : before, now);
        // The requester's own view ends on the server's answer either way.
        Assert.Equal(granted, by.Client.OwnerOf(target) == by.Client.ActorNumber);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(999, false)]
    [InlineData(-1, false)]
    public void Only_known_scenes_are_loaded_for_all(int scene, bool relayed)
    {
        using var h = Room(out var host, out var guest, out _);
        host.Client.LoadSceneForAll(scene);
        h.Settle();
        Assert.Equal(relayed, guest.Take("scene").Contains($"scene {scene}"));
        // A refused load leaves nothing behind for later joiners either.
        Assert.Equal(relayed, h.Join().Take("scene").Count == 1);
    }
}
