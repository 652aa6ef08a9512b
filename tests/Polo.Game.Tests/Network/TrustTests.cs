using System.Numerics;
using Polo.Engine;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Scenes.Data;
using Polo.Game.Tests.Support;
using Polo.Net;
using Polo.Net.Protocol;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Network;

/// <summary>What a member's own game refuses, whatever reaches it: numbers that are not numbers, a reward nobody earned, a scene that does not exist.</summary>
public sealed class TrustTests : IDisposable
{
    private readonly NetWorld world = new();
    private readonly MatchWorld match = new();

    public void Dispose()
    {
        world.Dispose();
        match.Dispose();
    }

    private static void Content(Device d) => d.Scenes.Register(1, "One", dev =>
    {
        var go = new GameObject(dev, "Board");
        go.AddComponent<LumoView>();
        go.AddComponent<Echo>();
    });

    private (Device host, Device member) Room() => world.HostAndMember(Content);

    private static Echo Board(Device d) => d.Find("Board")!.GetComponent<Echo>()!;

    // Straight to the room client: what a hacked game, not this one, would send.
    private static void Raw(Device from, int objectId, string call, RpcTarget target, params NetValue[] args)
    {
        // Enter makes the sender the current device during the call, which matters because a ToAll
        // call runs the sender's own handler inside the send.
        using (from.Enter()) NetWorld.Net(from).Client.SendRpc(objectId, RemoteCalls.Catalogue.IdOf(call), target, args);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Numbers_that_are_not_finite_never_reach_a_handler(float bad)
    {
        var (host, member) = Room();
        int board = Board(host).PV!.ViewID;
        Raw(host, board, RemoteCalls.SendTime, RpcTarget.ToOthers, bad);
        Raw(host, board, RemoteCalls.ThrowBall, RpcTarget.ToOthers, Vector3.UnitZ, new Vector3(0, bad, 1), Vector3.Zero, 0);
        Raw(host, board, RemoteCalls.SendTime, RpcTarget.ToOthers, 3f);
        world.Step(4);

        Assert.Equal(["time 3"], Board(member).Heard);
        Assert.Equal(2, member.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("not a finite number")));
    }

    /// <summary>
    /// A claim above the largest reward is cut to 3,500, one within range is paid as it stands, and
    /// a negative one pays nothing instead of taking coins away.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 3_500)]
    [InlineData(700, 700)]
    [InlineData(-5_000, 0)]
    public void A_member_pays_itself_one_reward_a_match_and_never_more_than_a_tournament_pays(int claimed, int paid)
    {
        match.Start(minutes: 5, members: 2);
        var forger = match.Members[0];
        foreach (var d in match.All)
        {
            Register(d, 1);
            Gm(d)!.player_Goals = 3;
        }
        match.World.Step(2);

        // The forger's own copy runs it inside the send; the server passes the host's calls from the host only.
        for (int i = 0; i < 2; i++)
            Raw(forger, Gm(forger)!.PV!.ViewID, RemoteCalls.SendReward, RpcTarget.ToAll, claimed);
        match.World.Step(10);

        Assert.Equal(3_500, TournamentCatalogue.LargestReward); // the rows above assume the Platinum reward
        // Everyone starts with 1,000 coins. With a claim of 700 sent twice the forger must end at
        // 1,700, not 2,400, and the other two must be unchanged.
        Assert.Equal((1_000 + paid, 1_000, 1_000),
            (forger.Prefs.GetInt(PrefKeys.Coins), match.Host.Prefs.GetInt(PrefKeys.Coins), match.Members[1].Prefs.GetInt(PrefKeys.Coins)));
        Assert.Contains(match.World.ServerLog, l => l.Contains("refused RPC_SendReward from actor 2, who is not host"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_seats_own_member_asks_the_host_for_its_team(bool serverChecks)
    {
        // A server that lets any call through to any object: the host's game still refuses the ask.
        var open = new ProtocolPolicy(RoomProtocol.Policy.Operations, RoomProtocol.Policy.Scenes, transferable: null);
        using var teams = new MatchWorld(serverChecks ? null : new NetWorld(open));
        teams.Start(members: 2, max: 4, riders: true);
        teams.World.Step(10);
        var (victim, attacker) = (teams.Members[0], teams.Members[1]);
        var seat = victim.FindObjectsOfType<Polo.Game.Riders.LumoAvatar>().Single(a => a.PV!.IsMine);
        int id = seat.PV!.ViewID;
        int team = seat.teamNumber;

        for (int i = 0; i < 4; i++)
        {
            Raw(attacker, id, RemoteCalls.GetTeam, RpcTarget.ToHost);
            teams.World.Step(5);
        }

        Assert.All(teams.All, d => Assert.Equal(team, d.FindObjectsOfType<Polo.Game.Riders.LumoAvatar>().Single(a => a.PV!.ViewID == id).teamNumber));
        Assert.Equal(serverChecks, teams.World.ServerLog.Any(l => l.Contains("refused RPC_GetTeam") && l.Contains("who does not steer it")));
    }

    [Fact]
    public void A_load_of_a_scene_that_does_not_exist_holds_nobodys_messages()
    {
        var (host, member) = Room();
        NetWorld.Net(host).AutomaticallySyncScene = true;
        NetWorld.Net(host).LoadLevel(999);
        NetWorld.Net(member).AutomaticallySyncScene = true;
        world.Step(3);
        Raw(host, Board(host).PV!.ViewID, RemoteCalls.SendTime, RpcTarget.ToOthers, 3f);
        Raw(member, Board(member).PV!.ViewID, RemoteCalls.ThrowBall, RpcTarget.ToOthers, Vector3.UnitZ, Vector3.Zero, Vector3.Zero, 0);
        world.Step(4);

        Assert.Equal(["time 3"], Board(member).Heard);
        Assert.Equal([$"throw {Vector3.UnitZ}"], Board(host).Heard);
        Assert.Equal((1, 1), (host.Scenes.ActiveSceneIndex, member.Scenes.ActiveSceneIndex));
    }
}
