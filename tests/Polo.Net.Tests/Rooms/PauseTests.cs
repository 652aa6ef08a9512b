using System.Numerics;
using Polo.Net.Protocol;
using Polo.Net.Tests.Support;

namespace Polo.Net.Tests.Rooms;

public class PauseTests
{
    [Fact]
    public void Paused_messages_are_held_and_delivered_in_order_on_resume()
    {
        using var h = new Harness();
        var host = h.Host();
        var guest = h.Join();
        guest.Drain();

        guest.Client.IsMessageQueueRunning = false;
        host.Client.LoadSceneForAll(2);
        int ball = host.Client.Spawn("LumoPrefab/Ball", Vector3.Zero, Quaternion.Identity);
        host.Client.SendRpc(1, 0, RpcTarget.ToOthersBuffered, 30f);
        h.Join();
        h.Settle();
        Assert.Empty(guest.Seen);
        Assert.Equal(2, guest.Client.Room!.MemberCount); // room state waits too

        guest.Client.IsMessageQueueRunning = true;
        h.Step();
        Assert.Equal(["scene 2", $"spawn LumoPrefab/Ball {ball} by 1", "rpc 0 on 1 from 1 (30)", "entered 3"], guest.Drain());
        Assert.Equal(3, guest.Client.Room!.MemberCount);
    }
}
