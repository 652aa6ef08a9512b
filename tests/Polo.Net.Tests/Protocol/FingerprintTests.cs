using Polo.Net.Cluster;
using Polo.Net.Protocol;

namespace Polo.Net.Tests.Protocol;

/// <summary>Servers compare fingerprints before sending each other players; records say which one they speak.</summary>
public class FingerprintTests
{
    private static readonly OperationRule[] Ops = [new("Hit", [NetValueKind.Int], HostOnly: true), new("Throw")];

    public static TheoryData<string, ProtocolPolicy, bool> Policies => new()
    {
        { "the same, its sets in another order", new(Ops, [2, 1], ["B", "A"]), true },
        { "a call's argument changed", new([new("Hit", [NetValueKind.Float], HostOnly: true), new("Throw")], [1, 2], ["A", "B"]), false },
        { "a call no longer host only", new([new("Hit", [NetValueKind.Int]), new("Throw")], [1, 2], ["A", "B"]), false },
        { "two calls swapped (their wire ids)", new([Ops[1], Ops[0]], [1, 2], ["A", "B"]), false },
        { "a scene more", new(Ops, [1, 2, 3], ["A", "B"]), false },
        { "any scene", new(Ops, null, ["A", "B"]), false },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void Any_change_of_what_is_relayed_changes_the_fingerprint(string change, ProtocolPolicy other, bool same)
    {
        var policy = new ProtocolPolicy(Ops, [1, 2], ["A", "B"]);
        Assert.True(same == (policy.Fingerprint == other.Fingerprint), change);
        Assert.StartsWith($"{MessageCodec.ProtocolVersion}.", policy.Fingerprint);
    }

    [Theory]
    [InlineData("p3.abc|250|7|10.0.0.5:5055", "3.abc", "10.0.0.5:5055", 250, 7L)]
    // Written before records carried a protocol: read, and matched by no server that states one.
    [InlineData("250|7|10.0.0.5:5055", ServerRecord.Unstated, "10.0.0.5:5055", 250, 7L)]
    public void Records_are_read_with_their_protocol(string text, string protocol, string address, int load, long seq)
    {
        Assert.True(ServerRecord.TryParse("s1", text, out var record));
        Assert.Equal(new ServerRecord("s1", protocol, address, load, seq), record);
        if (text.StartsWith('p'))
            Assert.Equal(text, record.Format());
    }

    [Theory]
    [InlineData("p3.abc")]
    [InlineData("p3.abc|x|7|a:1")]
    [InlineData("p3.abc|1|7|")]
    public void Broken_records_are_not_read(string text) => Assert.False(ServerRecord.TryParse("s1", text, out _));
}
