using System.Numerics;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Tests.Support;
using Polo.Net.Protocol;

namespace Polo.Game.Tests.Network;

/// <summary>A networked test script: notes every call it answers.</summary>
public sealed class Echo : MonoBehaviour
{
    public List<string> Heard { get; } = [];
    /// <summary>
    /// Filled in Awake, from the view on the same object. Send goes through it, so the view must be
    /// added to the object before Echo is.
    /// </summary>
    public LumoView? PV { get; private set; }

    public override void Awake() => PV = GetComponent<LumoView>();

    [LumoRPC] public void RPC_SendTime(float t) => Heard.Add($"time {t}");
    [LumoRPC] public void RPC_GetPlayerName() => Heard.Add($"name {Device.GetService<LumoNetwork>()!.NickName}");
    [LumoRPC] public void RPC_SendWinner(string w) => Heard.Add($"winner {w}");
    [LumoRPC] public void IncreasePlayerGoal() => Heard.Add("goal");
    [LumoRPC] public void RPC_Hit() => Heard.Add("hit");
    [LumoRPC] public void ThrowBall(Vector3 f, Vector3 from, Vector3 v, int atMs) => Heard.Add($"throw {f}");

    // Named like a remote call but not marked: must never run remotely.
    public void RPC_SendReward(int r) => Heard.Add($"reward {r}");
}

public sealed class LumoTests : IDisposable
{
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Registered alike on every device, so one scene number or template name builds the same
    /// objects on both sides. Both scenes hold a Board, which lets Board(d) work before and after a
    /// scene change.
    /// </summary>
    private static void Content(Device d)
    {
        d.Scenes.Register(1, "One", dev =>
        {
            var go = new GameObject(dev, "Board");
            go.AddComponent<LumoView>();
            go.AddComponent<Echo>();
        });
        d.Scenes.Register(2, "Two", dev =>
        {
            var go = new GameObject(dev, "Board");
            go.AddComponent<LumoView>();
            go.AddComponent<Echo>();
        });
        d.Resources.Register("LumoPrefab/Thing", Thing);
        // The one template whose objects any member may take over.
        d.Resources.Register(BallAvatar.BallTemplate, Thing);
    }

    /// <summary>
    /// Two views in one template, but an Echo on the root only. The tests on shared ids and on
    /// calls running once depend on this shape.
    /// </summary>
    private static GameObject Thing(Device dev)
    {
        var root = new GameObject(dev, "Thing");
        root.AddComponent<LumoView>();
        root.AddComponent<Echo>();
        var head = new GameObject(dev, "Head");
        head.transform.SetParent(root.transform);
        head.AddComponent<LumoView>();
        return root;
    }

    private (Device host, Device member) Room() => world.HostAndMember(Content);

    /// <summary>
    /// Looked up afresh at each use, because each scene builds its own Board and one kept from
    /// before a load would be the wrong one.
    /// </summary>
    private static Echo Board(Device d) => d.Find("Board")!.GetComponent<Echo>()!;

    private static void Send(Device d, Echo e, string name, RpcTarget target, params object[] args) => e.PV!.RPC(name, target, args);

    /// <summary>
    /// The two flags say where the handler must have run. ToHost sent by the host runs on the host
    /// itself, while the ToOthers kinds leave out the sender, whichever side that is.
    /// </summary>
    [Theory]
    [InlineData("host", RpcTarget.ToAll, true, true)]
    [InlineData("host", RpcTarget.ToOthers, false, true)]
    [InlineData("host", RpcTarget.ToHost, true, false)]
    [InlineData("member", RpcTarget.ToHost, true, false)]
    [InlineData("member", RpcTarget.ToAll, true, true)]
    [InlineData("member", RpcTarget.ToOthersBuffered, true, false)]
    public void Calls_reach_their_target_group(string sender, RpcTarget target, bool onHost, bool onMember)
    {
        var (host, member) = Room();
        var from = sender == "host" ? host : member;
        Send(from, Board(from), RemoteCalls.Hit, target);
        world.Step(4);
        Assert.Equal(onHost, Board(host).Heard.Contains("hit"));
        Assert.Equal(onMember, Board(member).Heard.Contains("hit"));
    }

    [Fact]
    public void A_call_to_a_group_with_the_sender_runs_inside_the_send()
    {
        var (host, _) = Room();
        // There is no world step between this send and the check, so the line can only be there if
        // the handler ran before RPC returned.
        Send(host, Board(host), RemoteCalls.SendWinner, RpcTarget.ToAll, "Draw");
        Assert.Equal(["winner Draw"], Board(host).Heard);
    }

    [Fact]
    public void Scene_objects_share_an_id_and_belong_to_the_host()
    {
        var (host, member) = Room();
        // Each device builds its Board from its own scene and nothing is spawned over the network,
        // yet the ids must match or a call could not find its object on the other side.
        Assert.Equal(Board(host).PV!.ViewID, Board(member).PV!.ViewID);
        Assert.NotEqual(0, Board(host).PV!.ViewID);
        Assert.True(Board(host).PV!.IsMine);
        Assert.False(Board(member).PV!.IsMine);
    }

    [Fact]
    public void Unmarked_or_mistyped_or_uncatalogued_calls_are_dropped_with_a_line()
    {
        // Four bad calls stopped at three places: the receiver drops the unmarked one, the server
        // the one with text for a number, and the sender the last two. Each place is checked
        // through its own log.
        var (host, member) = Room();
        Send(host, Board(host), RemoteCalls.SendReward, RpcTarget.ToOthers, 500);        // not marked
        Send(host, Board(host), RemoteCalls.SendTime, RpcTarget.ToOthers, "soon");       // wrong type
        Send(host, Board(host), "Explode", RpcTarget.ToOthers);                          // not a remote call
        Send(host, Board(host), RemoteCalls.SendTime, RpcTarget.ToOthers, new object()); // cannot travel
        world.Step(4);
        Assert.Empty(Board(member).Heard);
        Assert.Contains(member.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("RPC_SendReward"));
        // The server refuses a mistyped call before it reaches anybody.
        Assert.Contains(world.ServerLog, l => l.Contains("RPC_SendTime with arguments (Text)"));
        // Two lines, for "Explode" and for the plain object. The unmarked and the mistyped call do
        // leave the host, so they must not be counted here.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("Not sent")));
    }

    [Fact]
    public void A_spawn_appears_on_every_member_with_one_id_and_one_owner()
    {
        var (host, member) = Room();
        // The member spawns, not the host, so ownership by the spawner cannot be confused with the
        // host's ownership of scene objects.
        var made = NetWorld.Net(member).Instantiate(BallAvatar.BallTemplate, new Vector3(1, 0, 2), Quaternion.Identity)!;
        world.Step(4);
        // Leaves out the scene's Board and, by name, the Head child. Single also fails if the
        // spawn was built twice.
        var copy = host.FindObjectsOfType<LumoView>().Single(v => !v.IsSceneView && v.gameObject.name == "Thing");
        var mine = made.GetComponent<LumoView>()!;
        Assert.Equal(mine.ViewID, copy.ViewID);
        Assert.Equal(new Vector3(1, 0, 2), copy.transform.position);
        // The view on the child carries the root's id: one spawn has one id, however many views it
        // holds.
        Assert.Equal(mine.ViewID, made.transform.Find("Head")!.gameObject.GetComponent<LumoView>()!.ViewID);
        Assert.True(mine.IsMine);
        Assert.False(copy.IsMine);

        // Asked for by the host, which does not own the object. The ball template is used because
        // it permits a takeover, and both sides must agree on the new owner afterwards.
        copy.RequestOwnership();
        world.Step(4);
        Assert.True(copy.IsMine);
        Assert.False(mine.IsMine);
    }

    [Fact]
    public void Members_follow_the_hosts_scene_and_spawns_made_after_it_land_in_the_new_scene()
    {
        var (host, member) = Room();
        NetWorld.Net(host).AutomaticallySyncScene = true;
        NetWorld.Net(member).AutomaticallySyncScene = true;
        NetWorld.Net(host).LoadLevel(2);
        host.Step(); // the host's own load happens at the end of this frame
        Assert.Equal(2, host.Scenes.ActiveSceneIndex);
        // Sent before the member has had a step in which to follow the load. The member must
        // change scene first and build the Thing second, or it would be lost with scene 1.
        NetWorld.Net(host).Instantiate("LumoPrefab/Thing", Vector3.Zero, Quaternion.Identity);
        world.Step(6);
        Assert.Equal(2, member.Scenes.ActiveSceneIndex);
        Assert.NotNull(member.Find("Thing"));
        Assert.Equal(Board(host).PV!.ViewID, Board(member).PV!.ViewID);
    }

    [Fact]
    public void Paused_messages_are_held_and_delivered_in_order_on_resume()
    {
        var (host, member) = Room();
        NetWorld.Net(member).IsMessageQueueRunning = false;
        Send(host, Board(host), RemoteCalls.SendWinner, RpcTarget.ToOthers, "first");
        Send(host, Board(host), RemoteCalls.SendWinner, RpcTarget.ToOthers, "second");
        world.Step(5);
        // Other tests see a call arrive within four steps, so an empty list after five means the
        // messages are being held, not merely late.
        Assert.Empty(Board(member).Heard);
        NetWorld.Net(member).IsMessageQueueRunning = true;
        world.Step(2);
        Assert.Equal(["winner first", "winner second"], Board(member).Heard);
    }

    [Fact]
    public void A_late_joiner_loads_the_scene_then_gets_spawns_and_the_latest_buffered_value()
    {
        var host = world.AddDevice("host", Content);
        host.Scenes.LoadSceneNow(1);
        world.Host(host);
        NetWorld.Net(host).LoadLevel(2);
        host.Step();
        NetWorld.Net(host).Instantiate("LumoPrefab/Thing", Vector3.Zero, Quaternion.Identity);
        // Sends 5, 4, 3, 2, 1, so the latest value is also the smallest. The check below looks
        // only at the last time heard and does not say whether the earlier ones are replayed.
        for (var t = 5; t >= 1; t--) Send(host, Board(host), RemoteCalls.SendTime, RpcTarget.ToOthersBuffered, (float)t);
        Send(host, Board(host), RemoteCalls.GetPlayerName, RpcTarget.ToAllBuffered);
        world.Step(3);

        var late = world.AddDevice("late", Content);
        late.Scenes.LoadSceneNow(1);
        // Set before joining, so that the joiner, which starts in scene 1, follows the host to
        // scene 2 as part of coming in.
        NetWorld.Net(late).AutomaticallySyncScene = true;
        world.Join(late);
        world.Step(6);
        Assert.Equal(2, late.Scenes.ActiveSceneIndex);
        Assert.NotNull(late.Find("Thing"));
        var heard = Board(late).Heard;
        Assert.Equal("time 1", heard.Last(h => h.StartsWith("time")));
        Assert.Contains("name late", heard);
    }

    private sealed class Hearer : LumoCallbacks
    {
        public int Ready { get; private set; }
        public override void OnConnectedToMaster() => Ready++;
    }

    [Fact]
    public void Asking_to_connect_when_already_connected_still_brings_the_ready_notice()
    {
        var d = world.AddDevice("solo", Content);
        world.Connect(d);
        // Added after the first connection is made, so the one notice it counts has to come from
        // the second Connect.
        var h = new GameObject(d, "ear").AddComponent<Hearer>();
        NetWorld.Net(d).Connect();
        world.Step(2);
        Assert.Equal(1, h.Ready);
    }

    [Fact]
    public void A_call_on_a_template_with_several_views_runs_once_and_drops_nothing()
    {
        var (host, member) = Room();
        var made = NetWorld.Net(host).Instantiate("LumoPrefab/Thing", Vector3.Zero, Quaternion.Identity)!;
        world.Step(4);
        // Root and Head share an id, but only the root has a handler. The call must run there
        // once, and the Head's view must not cause an error about a missing handler.
        made.GetComponent<LumoView>()!.RPC(RemoteCalls.IncreasePlayerGoal, RpcTarget.ToAll);
        world.Step(4);
        var copy = member.Find("Thing")!.GetComponent<Echo>()!;
        Assert.Equal(["goal"], copy.Heard);
        Assert.DoesNotContain(member.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_departed_members_spawn_stays_theirs_but_the_host_steers_its_state()
    {
        var (host, member) = Room();
        NetWorld.Net(member).Instantiate("LumoPrefab/Thing", Vector3.Zero, Quaternion.Identity);
        world.Step(4);
        NetWorld.Net(member).LeaveRoom();
        world.Step(6);
        // Owning and steering are separate: once the member has left, IsMine stays false on the
        // host while IsSteeredHere turns true, so the object still has someone to drive it.
        var copy = host.Find("Thing")!.GetComponent<LumoView>()!;
        Assert.False(copy.IsMine);
        Assert.True(copy.IsSteeredHere);
    }
}
