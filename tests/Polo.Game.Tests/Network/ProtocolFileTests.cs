/*
 * Fails when the protocol.json beside the test binaries parses to a policy unequal to
 * RoomProtocol.Policy, and prints the JSON that would make them match.
 */
using Polo.Game.Net;
using Polo.Net;

namespace Polo.Game.Tests.Network;

public sealed class ProtocolFileTests
{
    [Fact]
    public void The_protocol_file_shipped_with_the_server_is_the_games_own()
    {
        var shipped = ProtocolPolicy.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "protocol.json")));
        Assert.True(shipped.Equals(RoomProtocol.Policy),
            $"src/Polo.Server/protocol.json differs from the game's remote-call table; it should read:\n{RoomProtocol.Policy.ToJson()}");
    }
}
