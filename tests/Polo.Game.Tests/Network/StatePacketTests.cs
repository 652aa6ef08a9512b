using System.Numerics;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Tests.Network;

public sealed class StatePacketTests
{
    /// <summary>
    /// A sender's recent hits, the latest first, and what a reader makes of them: those just before
    /// the latest come through; one not before it, or too long before it to say, is left out.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 5000 }, new[] { 5000 })]
    [InlineData(new[] { 5000, 4999, 4200, 3600 }, new[] { 5000, 4999, 4200, 3600 })]
    [InlineData(new[] { 5000, 5000, 5001, 4990 }, new[] { 5000, 4990 })]
    [InlineData(new[] { 70000, 4000, 69000 }, new[] { 70000, 69000 })]
    [InlineData(new[] { int.MinValue + 3, int.MaxValue - 3 }, new[] { int.MinValue + 3, int.MaxValue - 3 })] // the room's clock wrapped between them
    public void A_packet_tells_of_the_senders_hits_just_before_its_latest(int[] sent, int[] read)
    {
        var p = new byte[StatePacket.Size(1)];
        var s = new StateSample(1.5f, new Vector3(1, 2, 3), Quaternion.Identity, Vector3.UnitX, Vector3.Zero, [0.25f], 1);
        StatePacket.Write(p, s, 1234, 0.5f, sent, 1);

        Assert.True(StatePacket.TryRead(p, 1, 1, out var back, out var roomMs, out var jumpAge, out var hits));
        Assert.Equal(read, hits);
        Assert.Equal((1234, 0.5f, new Vector3(1, 2, 3), 0.25f, 1), (roomMs, jumpAge, back.Position, back.Floats[0], back.Bools));
    }
}
