using System.Numerics;
using Polo.Net.Protocol;

namespace Polo.Net.Tests.Protocol;

public class MessageCodecTests
{
    /// <summary>
    /// Counts 1, 2, 3 and so on, so a token read from the wrong offset no longer matches.
    /// </summary>
    private static readonly byte[] Token = Enumerable.Range(1, MessageCodec.TokenLength).Select(i => (byte)i).ToArray();

    private static readonly NetMessage[] Samples =
    [
        new Hello(MessageCodec.ProtocolVersion, "Ayaan"),
        new Hello(7, ""),
        new Resume(MessageCodec.ProtocolVersion, Token, 12345678901L),
        new EventsReceived(98765432101L),
        new Enter(MessageCodec.ProtocolVersion, "Zoë", Token),
        new Redirect("[::1]:5056", Token),
        new JoinLobby(),
        new LeaveLobby(),
        new CreateRoom(new RoomOptions { Name = "Tournament-42", IsVisible = false, IsOpen = true, MaxMembers = 255, KeepLeaverContent = false }),
        new JoinRoom("Shandur Cup"),
        new LeaveRoom(),
        new SetNickname("Zoë ☃"),
        new SetTag(-1),
        new SetRoomFlags(false, true),
        new RequestOwnership(int.MaxValue),
        new LoadScene(1, 2),
        new Rpc(3, 65537, 15, RpcTarget.ToOthersBuffered, []),
        new Rpc(0, 7, 0, RpcTarget.ToAll,
            [NetValue.Of(int.MinValue), NetValue.Of(-0.5f), NetValue.Of(float.NaN), NetValue.Of(true), NetValue.Of(false),
             NetValue.Of(""), NetValue.Of("Chitral"), NetValue.Of(new Vector3(1, -2, 3.5f))]),
        new Rpc(2, 1, 255, RpcTarget.ToHost, [NetValue.Of(float.PositiveInfinity)]),
        new Spawn(2, 131073, "LumoPrefab/Ball", new Vector3(0, 1, 2), new Quaternion(0, 0.7f, 0, 0.7f)),
        new State(4, 262145, [1, 2, 3, 255]),
        new State(4, 1, []),
        new Welcome(MessageCodec.ProtocolVersion, 20_000),
        new Refused("protocol version 9 is not supported"),
        new LobbyJoined(),
        new RoomList([]),
        new RoomList([new RoomListing("A", true, true, 1, 4), new RoomListing("B", false, true, 6, 6, Started: true)]),
        new RoomList([new RoomListing("C", true, true, 2, 4)], Full: false, Removed: ["A"], More: true),
        new RoomJoined(true, false, "R", true, false, 8, true, 1, 1, [new MemberInfo(1, "host", 2), new MemberInfo(3, "", -5, true)], Token, 77),
        new OperationFailed(FailedOperation.CreateRoom, "a room named R already exists"),
        new OperationFailed(FailedOperation.JoinRoom, "room R is full"),
        new MemberEntered(new MemberInfo(2, "guest", 0)),
        new MemberChanged(new MemberInfo(2, "guest", 1, true)),
        new MemberLeft(2),
        new HostChanged(3),
        new RoomFlags(true, false),
        new LeftRoom(),
        new TokenReceived(),
        new OwnershipChanged(5, 2),
        new Despawn(65538),
        new MemberPings([1, 3], [12, 65535]),
        new Spectate("Final"),
        new RoomJoined(false, false, "R", false, true, 4, true, 0, 1, [new MemberInfo(1, "host", 2)], Token, Spectating: true),
        new Notice(ServerNotice.NameTaken),
        new CreateRoom(new RoomOptions { Name = "Gold-7", Properties = [new("trophy", NetValue.Of("Gold")), new("minutes", NetValue.Of(5)), new("reward", NetValue.Of(-1))] }),
        new RoomJoined(false, true, "Gold-7", true, true, 4, true, 2, 1, [], Token, 0, Properties: [new("trophy", NetValue.Of("Gold")), new("minutes", NetValue.Of(3))]),
    ];

    // The bytes each sample goes out as, index for index: a layout that changes without a new
    // ProtocolVersion would let an old and a new build misread each other.
    private static readonly string[] WireBytes =
    [
        "010A000500417961616E",
        "0107000000",
        "020A0020000102030405060708090A0B0C0D0E0F101112131415161718191A1B1C1D1E1F20351CDCDF02000000",
        "0E25E5E0FE16000000",
        "0D0A0004005A6FC3AB20000102030405060708090A0B0C0D0E0F101112131415161718191A1B1C1D1E1F20",
        "2E0A005B3A3A315D3A3530353620000102030405060708090A0B0C0D0E0F101112131415161718191A1B1C1D1E1F20",
        "03",
        "04",
        "050D00546F75726E616D656E742D34320001FF0000",
        "060B005368616E64757220437570",
        "07",
        "0808005A6FC3AB20E29883",
        "09FFFFFFFF",
        "0A0001",
        "0BFFFFFF7F",
        "100100000002000000",
        "1103000000010001000F0400",
        "110000000007000000000008010000008002000000BF020000C0FF030103000400000407004368697472616C050000803F000000C000006040",
        "110200000001000000FF0201020000807F",
        "1202000000010002000F004C756D6F5072656661622F42616C6C000000000000803F00000040000000003333333F000000003333333F",
        "1304000000010004000400010203FF",
        "1304000000010000000000",
        "200A00204E0000",
        "21230070726F746F636F6C2076657273696F6E2039206973206E6F7420737570706F72746564",
        "22",
        "23010000000000",
        "2301000000020001004101010104000100420001060601",
        "230001010001004101000100430101020400",
        "24010001005201000801010000000100000002010000000400686F73740200000000030000000000FBFFFFFF0120000102030405060708090A0B0C0D0E0F101112131415161718191A1B1C1D1E1F204D000000000000000000",
        "25011D006120726F6F6D206E616D6564205220616C726561647920657869737473",
        "25020E00726F6F6D20522069732066756C6C",
        "2602000000050067756573740000000000",
        "2802000000050067756573740100000001",
        "2702000000",
        "2903000000",
        "2A0100",
        "2B",
        "0C",
        "2C0500000002000000",
        "2D02000100",
        "3102010000000C0003000000FFFF",
        "0F050046696E616C",
        "24000001005200010401000000000100000001010000000400686F7374020000000020000102030405060708090A0B0C0D0E0F101112131415161718191A1B1C1D1E1F2000000000000000000100",
        "3001",
        "050600476F6C642D370101040103060074726F706879040400476F6C6407006D696E757465730105000000060072657761726401FFFFFFFF",
        "2400010600476F6C642D370101040102000000010000000020000102030405060708090A0B0C0D0E0F101112131415161718191A1B1C1D1E1F2000000000000000000002060074726F706879040400476F6C6407006D696E757465730103000000",
    ];

    /// <summary>
    /// Passes positions instead of messages, because xUnit can list and name a plain int as a
    /// separate case.
    /// </summary>
    public static TheoryData<int> SampleIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Samples.Length; i++)
            data.Add(i);
        return data;
    }

    [Fact]
    public void Samples_cover_every_kind()
    {
        var covered = Samples.Select(s => s.Kind).ToHashSet();
        // A batch is framing around messages, not a message: BatchTests has it.
        var missing = Enum.GetValues<MessageKind>().Where(k => k != MessageKind.Batch && !covered.Contains(k)).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(SampleIndices))]
    public void Every_message_survives_a_round_trip(int index)
    {
        var original = Samples[index];
        var bytes = MessageCodec.Encode(original);

        Assert.True(MessageCodec.TryDecode(bytes, NetLimits.Default, out var decoded, out string error), error);
        Assert.Equal(original, decoded);
    }

    [Theory]
    [MemberData(nameof(SampleIndices))]
    public void Every_message_keeps_its_wire_bytes(int index)
    {
        Assert.True(index < WireBytes.Length, $"sample {index} has no pinned bytes: add them to WireBytes");
        Assert.Equal(WireBytes[index], Convert.ToHexString(MessageCodec.Encode(Samples[index])));
    }

    [Theory]
    [MemberData(nameof(SampleIndices))]
    public void Every_truncation_and_trailing_byte_is_rejected(int index)
    {
        var bytes = MessageCodec.Encode(Samples[index]);
        for (int length = 0; length < bytes.Length; length++)
            Assert.False(MessageCodec.TryDecode(bytes.AsSpan(0, length), NetLimits.Default, out _, out _), $"prefix of {length} bytes");
        Assert.False(MessageCodec.TryDecode([.. bytes, 0], NetLimits.Default, out _, out _));
    }

    [Theory]
    [InlineData(new byte[] { 200 }, "unknown kind")]
    [InlineData(new byte[] { (byte)MessageKind.Rpc, 0, 0, 0, 0, 1, 0, 0, 0, 1, 9, 0 }, "unknown target")]
    [InlineData(new byte[] { (byte)MessageKind.Rpc, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 1, 99 }, "unknown value kind")]
    [InlineData(new byte[] { (byte)MessageKind.SetRoomFlags, 2, 0 }, "bad boolean")]
    [InlineData(new byte[] { (byte)MessageKind.JoinRoom, 2, 0, 0xC3, 0x28 }, "bad text encoding")]
    [InlineData(new byte[] { (byte)MessageKind.Notice, 0 }, "unknown notice")]
    [InlineData(new byte[] { (byte)MessageKind.Notice, 200 }, "unknown notice")]
    public void Malformed_fields_are_rejected_with_a_reason(byte[] packet, string reason)
    {
        Assert.False(MessageCodec.TryDecode(packet, NetLimits.Default, out var message, out string error));
        Assert.Null(message);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("nickname")]
    [InlineData("room name")]
    [InlineData("argument count")]
    [InlineData("packet size")]
    [InlineData("room property count")]
    [InlineData("room property name")]
    [InlineData("room property named twice")]
    [InlineData("room property without a name")]
    [InlineData("pings")]
    public void Limits_are_enforced_while_decoding(string which)
    {
        var limits = NetLimits.Default;
        byte[] packet = which switch
        {
            "nickname" => MessageCodec.Encode(new Hello(1, new string('n', limits.MaxNicknameLength + 1))),
            "room name" => MessageCodec.Encode(new JoinRoom(new string('r', limits.MaxRoomNameLength + 1))),
            "pings" => MessageCodec.Encode(new MemberPings(new int[limits.MaxMembersPerRoom + 1], new ushort[limits.MaxMembersPerRoom + 1])),
            "argument count" => MessageCodec.Encode(new Rpc(0, 1, 0, RpcTarget.ToAll, Enumerable.Repeat(NetValue.Of(1), limits.MaxArgs + 1).ToArray())),
            "room property count" => Create(Enumerable.Range(0, limits.MaxRoomProperties + 1).Select(i => new RoomProperty($"k{i}", NetValue.Of(i)))),
            "room property name" => Create([new RoomProperty(new string('k', limits.MaxRoomPropertyKeyLength + 1), NetValue.Of(1))]),
            "room property named twice" => Create([new RoomProperty("reward", NetValue.Of(1)), new RoomProperty("reward", NetValue.Of(9000))]),
            "room property without a name" => Create([new RoomProperty("", NetValue.Of(1))]),
            _ => MessageCodec.Encode(new Rpc(0, 1, 0, RpcTarget.ToAll, Enumerable.Repeat(NetValue.Of(new string('x', limits.MaxTextArgLength)), limits.MaxArgs).ToArray())),
        };
        Assert.False(MessageCodec.TryDecode(packet, limits, out _, out _));
    }

    private static byte[] Create(IEnumerable<RoomProperty> properties) =>
        MessageCodec.Encode(new CreateRoom(new RoomOptions { Name = "R", Properties = [.. properties] }));

    [Fact]
    public void Random_bytes_never_throw()
    {
        var random = new Random(1234);
        for (int i = 0; i < 20_000; i++)
        {
            var bytes = new byte[random.Next(0, 64)];
            random.NextBytes(bytes);
            if (bytes.Length > 0 && random.Next(2) == 0)
                bytes[0] = (byte)random.Next(1, 46); // aim at real kinds so the field readers get exercised
            MessageCodec.TryDecode(bytes, NetLimits.Default, out _, out _);
        }
    }

    [Fact]
    public void Pings_written_in_place_are_the_encoders_bytes()
    {
        int[] actors = [1, 7, 300];
        ushort[] times = [0, 95, 4000];
        var into = new byte[2 + actors.Length * MemberPings.EntryBytes];
        int length = MemberPings.WriteInPlace(into, actors, times);
        Assert.Equal(MessageCodec.Encode(new MemberPings(actors, times)), into[..length]);
    }
}
