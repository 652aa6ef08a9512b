using System.Numerics;
using Polo.Net.Protocol;
using Polo.Net.Server;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

public class BufferedContentTests
{
    /// <summary>
    /// Operation numbers. Drained events show the number and not the name, so SendTeam reads as
    /// "rpc 12".
    /// </summary>
    private const byte SendTime = 0, GetPlayerName = 1, SendTeam = 12, Hit = 10;
    private const int GameplayManager = 1;

    [Fact]
    public void Late_joiner_loads_the_scene_first_then_gets_spawns_and_calls_in_order()
    {
        using var h = new Harness();
        var host = h.Host();
        var early = h.Join();

        host.Client.LoadSceneForAll(2);
        int avatar = host.Client.Spawn("LumoPrefab/PlayerAvatar", Vector3.Zero, Quaternion.Identity);
        host.Client.SendRpc(GameplayManager, SendTime, RpcTarget.ToOthersBuffered, 300f);
        host.Client.SendRpc(GameplayManager, GetPlayerName, RpcTarget.ToAllBuffered);
        int guestAvatar = early.Client.Spawn("LumoPrefab/PlayerAvatar", Vector3.One, Quaternion.Identity);
        h.Settle();
        host.Client.SendRpc(guestAvatar, SendTeam, RpcTarget.ToOthersBuffered, 2);
        host.Client.SendRpc(avatar, Hit, RpcTarget.ToAll); // not buffered
        h.Settle();

        var late = h.Join();

        Assert.Equal(
        [
            "joined",
            "scene 2",
            $"spawn LumoPrefab/PlayerAvatar {avatar} by 1",
            "rpc 0 on 1 from 1 (300)",
            "rpc 1 on 1 from 1",
            $"spawn LumoPrefab/PlayerAvatar {guestAvatar} by 2",
            $"rpc 12 on {guestAvatar} from 1 (2)",
        ], late.Drain());
    }

    [Fact]
    public void Repeated_buffered_call_replaces_the_earlier_one_so_the_buffer_stays_bounded()
    {
        var limits = NetLimits.Default with { MaxBufferedPerRoom = 8 };
        using var h = new Harness(new RoomServerOptions { Limits = limits });
        var host = h.Host();
        int ball = host.Client.Spawn("LumoPrefab/Ball", Vector3.Zero, Quaternion.Identity);
        for (int frame = 0; frame < 500; frame++)
        {
            host.Client.SendRpc(GameplayManager, SendTime, RpcTarget.ToOthersBuffered, 300f - frame);
            // The same operation on another object is a separate entry.
            host.Client.SendRpc(ball, SendTime, RpcTarget.ToOthersBuffered, frame);
            h.Step();
        }
        Assert.DoesNotContain(h.ServerLog, l => l.Contains("buffer full"));

        var late = h.Join();
        Assert.Equal(
        [
            "joined",
            $"spawn LumoPrefab/Ball {ball} by 1",
            "rpc 0 on 1 from 1 (-199)",
            $"rpc 0 on {ball} from 1 (499)",
        ], late.Drain());
    }

    [Fact]
    public void Full_buffer_still_delivers_live_calls_and_says_so()
    {
        using var h = new Harness(new RoomServerOptions { Limits = NetLimits.Default with { MaxBufferedPerRoom = 2 } });
        var host = h.Host();
        var guest = h.Join();
        guest.Drain();
        for (byte op = 0; op < 3; op++)
            host.Client.SendRpc(GameplayManager, op, RpcTarget.ToOthersBuffered);
        h.Settle();

        Assert.Equal(3, guest.Take("rpc").Count);
        Assert.Contains(h.ServerLog, l => l.Contains("buffer full"));
        var late = h.Join();
        Assert.Equal(2, late.Take("rpc").Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leavers_content_stays_only_when_the_room_keeps_it(bool keep)
    {
        using var h = new Harness();
        var host = h.Host(keep: keep);
        var leaver = h.Join();
        int rider = leaver.Client.Spawn("LumoPrefab/PlayerOne", Vector3.Zero, Quaternion.Identity);
        leaver.Client.SendRpc(rider, SendTeam, RpcTarget.ToAllBuffered, 1);
        h.Settle();
        leaver.Client.LeaveRoom();
        h.Settle();

        Assert.Equal(keep ? [] : [$"despawn {rider}"], host.Take("despawn"));
        var late = h.Join();
        Assert.Equal(keep ? 2 : 0, late.Drain().Count(l => l.StartsWith("spawn") || l.StartsWith("rpc")));
    }
}
