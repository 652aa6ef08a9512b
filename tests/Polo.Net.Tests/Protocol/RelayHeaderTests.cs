using System.Numerics;
using Polo.Net.Protocol;

namespace Polo.Net.Tests.Protocol;

/// <summary>The relay's in-place check must take exactly the calls and state packets the full decoder takes.</summary>
public class RelayHeaderTests
{
    /// <summary>
    /// Set so that the samples lie right on the limits: one call has four arguments and a text of
    /// three characters, and one state carries eight bytes. A small change can then step over.
    /// </summary>
    private static readonly NetLimits Limits = NetLimits.Default with { MaxArgs = 4, MaxTextArgLength = 3, MaxStatePayload = 8 };

    private static readonly NetMessage[] Samples =
    [
        new Rpc(3, 65537, 15, RpcTarget.ToOthersBuffered, []),
        new Rpc(0, 7, 0, RpcTarget.ToAll, [NetValue.Of(int.MinValue), NetValue.Of(-0.5f), NetValue.Of(true), NetValue.Of("Zoë")]),
        new Rpc(2, 1, 255, RpcTarget.ToHost, [NetValue.Of(new Vector3(1, 2, 3)), NetValue.Of(""), NetValue.Of(false)]),
        new State(4, 262145, [1, 2, 3, 255, 0, 0, 0, 9]),
        new State(4, 1, []),
    ];

    [Fact]
    public void Agrees_with_the_decoder_on_every_packet_and_every_mutation_of_it()
    {
        var random = new Random(17);
        int checkedPackets = 0;
        foreach (var sample in Samples)
        {
            var good = MessageCodec.Encode(sample);
            var variants = new List<byte[]> { good, good[..^1], good.Append((byte)0).ToArray() };
            for (int i = 0; i < 400; i++)
            {
                var bad = (byte[])good.Clone();
                bad[random.Next(bad.Length)] = (byte)random.Next(256);
                variants.Add(bad);
            }
            foreach (var packet in variants)
            {
                bool decoded = MessageCodec.TryDecode(packet, Limits, out var message, out _) && message is Rpc or State;
                bool read = RelayHeader.TryRead(packet, Limits, out var header);
                Assert.True(decoded == read, $"decoder {decoded}, relay {read} for {Convert.ToHexString(packet)}");
                if (message is Rpc call)
                {
                    Assert.Equal((MessageKind.Rpc, call.ObjectId, call.Op, call.Target), (header.Kind, header.ObjectId, header.Op, header.Target));
                    foreach (var kinds in KindLists(call))
                        Assert.Equal(new OperationRule("op", kinds).Fits(call.Args), RelayHeader.ArgsAre(packet, kinds));
                }
                else if (message is State state)
                    Assert.Equal((MessageKind.State, state.ObjectId), (header.Kind, header.ObjectId));
                checkedPackets++;
            }
        }
        Assert.True(checkedPackets > 2000);
    }

    /// <summary>
    /// Kind lists to try on a call. The reversed one catches a check that ignores order, as with
    /// the vector, text and boolean sample; null and the empty list are separate cases, and both
    /// sides must treat them alike.
    /// </summary>
    private static IEnumerable<IReadOnlyList<NetValueKind>?> KindLists(Rpc call)
    {
        yield return null;
        yield return call.Args.Select(a => a.Kind).ToArray();
        yield return call.Args.Select(a => a.Kind).Reverse().ToArray();
        yield return [NetValueKind.Int, NetValueKind.Int];
        yield return [];
    }

    [Theory]
    // Texts over the character bound, bad UTF-8, a boolean that is neither 0 nor 1, too many arguments.
    [InlineData("11 01000000 07000000 03 00 01 04 0500 5a6f c3ab 21")]
    [InlineData("11 01000000 07000000 03 00 01 04 0200 c328")]
    [InlineData("11 01000000 07000000 03 00 01 03 02")]
    [InlineData("11 01000000 07000000 03 00 05 03 00 03 00 03 00 03 00 03 00")]
    [InlineData("13 01000000 07000000 0900 000000000000000000")]
    public void Refuses_what_the_decoder_refuses(string hex)
    {
        var packet = Convert.FromHexString(hex.Replace(" ", ""));
        Assert.False(MessageCodec.TryDecode(packet, Limits, out _, out _));
        Assert.False(RelayHeader.TryRead(packet, Limits, out _));
    }
}
