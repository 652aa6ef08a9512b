using System.Numerics;
using Polo.Net.Protocol;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

public class RemoteCallTests
{
    private const int ObjectId = 5;

    /// <summary>Host is actor 1, the others 2 and 3. Expected: which actors run the call.</summary>
    [Theory]
    [InlineData(RpcTarget.ToAll, 1, new[] { 1, 2, 3 })]
    [InlineData(RpcTarget.ToAll, 2, new[] { 1, 2, 3 })]
    [InlineData(RpcTarget.ToOthers, 2, new[] { 1, 3 })]
    [InlineData(RpcTarget.ToHost, 1, new[] { 1 })]
    [InlineData(RpcTarget.ToHost, 2, new[] { 1 })]
    [InlineData(RpcTarget.ToAllBuffered, 3, new[] { 1, 2, 3 })]
    [InlineData(RpcTarget.ToOthersBuffered, 1, new[] { 2, 3 })]
    public void Target_groups_reach_the_right_members(RpcTarget target, int senderActor, int[] expected)
    {
        using var h = new Harness();
        var host = h.Host();
        h.Join();
        h.Join();
        var all = h.Clients;
        foreach (var p in all)
            p.Drain();

        all[senderActor - 1].Client.SendRpc(ObjectId, 4, target, 1);
        h.Settle();

        var ran = all.Where(p => p.Take("rpc").SequenceEqual([$"rpc 4 on {ObjectId} from {senderActor} (1)"])).Select(p => p.Client.ActorNumber);
        Assert.Equal(expected, ran);
        foreach (var p in all)
            Assert.Empty(p.Seen);
        _ = host;
    }

    [Theory]
    [InlineData(RpcTarget.ToAll, true)]
    [InlineData(RpcTarget.ToAllBuffered, true)]
    [InlineData(RpcTarget.ToOthers, false)]
    public void A_call_that_includes_the_sender_runs_inside_the_send(RpcTarget target, bool runsAtOnce)
    {
        using var h = new Harness();
        var host = h.Host();
        host.Drain();
        host.Client.SendRpc(ObjectId, 1, target);
        Assert.Equal(runsAtOnce ? 1 : 0, host.Drain().Count);
        h.Settle();
        Assert.Empty(host.Drain()); // and the server does not echo it back
    }

    [Fact]
    public void To_host_from_the_host_runs_at_once_and_from_a_member_only_on_the_host()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        host.Drain();
        guest.Drain();

        host.Client.SendRpc(ObjectId, 1, RpcTarget.ToHost);
        Assert.Equal(["rpc 1 on 5 from 1"], host.Drain());
        guest.Client.SendRpc(ObjectId, 2, RpcTarget.ToHost);
        Assert.Empty(guest.Drain());
        h.Settle();

        Assert.Equal(["rpc 2 on 5 from 2"], host.Drain());
        Assert.Empty(guest.Drain());
    }

    [Fact]
    public void Calls_and_spawns_of_one_sender_arrive_in_order_despite_delay_and_loss()
    {
        using var h = new Harness(seed: 7);
        var host = h.Host();
        var guest = h.Join();
        h.Network.DelayTicks = 3;
        h.Network.LossRate = 0.3;
        guest.Drain();

        var expected = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            if (i % 5 == 0)
            {
                int id = host.Client.Spawn("LumoPrefab/PlayerAvatar", new Vector3(i, 0, 0), Quaternion.Identity);
                expected.Add($"spawn LumoPrefab/PlayerAvatar {id} by 1");
            }
            host.Client.SendRpc(ObjectId, (byte)(i % 16), RpcTarget.ToOthers, i);
            expected.Add($"rpc {i % 16} on {ObjectId} from 1 ({i})");
            if (i % 3 == 0)
                h.Step();
        }
        h.Step(30);

        Assert.Equal(expected, guest.Drain());
    }

    [Fact]
    public void Arguments_keep_their_types()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        Polo.Net.Client.RpcEvent? got = null;
        guest.Client.RpcReceived += e => got = e;

        host.Client.SendRpc(ObjectId, 9, RpcTarget.ToOthers, 3, 2.5f, true, "Gilgit", new Vector3(0, 0, 1));
        h.Settle();

        var args = got!.Value.Args;
        Assert.Equal(new object[] { 3, 2.5f, true, "Gilgit", new Vector3(0, 0, 1) }, args.Select(a => a.Boxed));
    }

    [Fact]
    public void Unknown_operation_ids_are_dropped()
    {
        var sixteen = new ProtocolPolicy(Enumerable.Range(0, 16).Select(i => new OperationRule($"op{i}")), null, null);
        using var h = new Harness(new Polo.Net.Server.RoomServerOptions { Protocol = sixteen });
        var host = h.Host();
        var guest = h.Join();
        host.Drain();
        guest.Client.SendRpc(ObjectId, 16, RpcTarget.ToOthers);
        guest.Client.SendRpc(ObjectId, 15, RpcTarget.ToOthers);
        h.Settle();
        Assert.Equal(["rpc 15 on 5 from 2"], host.Drain());
        Assert.Contains(h.ServerLog, l => l.Contains("dropped bad packet: call of unknown operation 16"));
    }

    [Fact]
    public void State_streams_reach_the_others_only()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        host.Drain();
        guest.Drain();
        host.Client.SendState(ObjectId, [1, 2]);
        h.Settle();
        Assert.Equal(["state 5 from 1 [1,2]"], guest.Drain());
        Assert.Empty(host.Drain());
    }
}
