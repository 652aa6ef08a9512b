using System.Numerics;
using Polo.Net.Protocol;

namespace Polo.Net.Tests.Protocol;

public class MessageCodecTests
{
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
    ];

    public static TheoryData<int> SampleIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Samples.Length; i++)
            data.Add(i);
        return data;
    }

    [Fact]
    public void SamplesCoverEveryKind()
    {
        var covered = Samples.Select(s => s.Kind).ToHashSet();
        // A batch is framing around messages, not a message: BatchTests has it.
        var missing = Enum.GetValues<MessageKind>().Where(k => k != MessageKind.Batch && !covered.Contains(k)).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(SampleIndices))]
    public void EveryMessageSurvivesARoundTrip(int index)
    {
        var original = Samples[index];
        var bytes = MessageCodec.Encode(original);

        Assert.True(MessageCodec.TryDecode(bytes, NetLimits.Default, out var decoded, out string error), error);
        Assert.Equal(original, decoded);
    }

    [Theory]
    [MemberData(nameof(SampleIndices))]
    public void EveryTruncationAndTrailingByteIsRejected(int index)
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
    public void MalformedFieldsAreRejectedWithAReason(byte[] packet, string reason)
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
    [InlineData("pings")]
    public void LimitsAreEnforcedWhileDecoding(string which)
    {
        var limits = NetLimits.Default;
        byte[] packet = which switch
        {
            "nickname" => MessageCodec.Encode(new Hello(1, new string('n', limits.MaxNicknameLength + 1))),
            "room name" => MessageCodec.Encode(new JoinRoom(new string('r', limits.MaxRoomNameLength + 1))),
            "pings" => MessageCodec.Encode(new MemberPings(new int[limits.MaxMembersPerRoom + 1], new ushort[limits.MaxMembersPerRoom + 1])),
            "argument count" => MessageCodec.Encode(new Rpc(0, 1, 0, RpcTarget.ToAll, Enumerable.Repeat(NetValue.Of(1), limits.MaxArgs + 1).ToArray())),
            _ => MessageCodec.Encode(new Rpc(0, 1, 0, RpcTarget.ToAll, Enumerable.Repeat(NetValue.Of(new string('x', limits.MaxTextArgLength)), limits.MaxArgs).ToArray())),
        };
        Assert.False(MessageCodec.TryDecode(packet, limits, out _, out _));
    }

    [Fact]
    public void RandomBytesNeverThrow()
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
    public void PingsWrittenInPlaceAreTheEncodersBytes()
    {
        int[] actors = [1, 7, 300];
        ushort[] times = [0, 95, 4000];
        var into = new byte[2 + actors.Length * MessageCodec.PingEntryBytes];
        int length = MessageCodec.WriteMemberPings(into, actors, times);
        Assert.Equal(MessageCodec.Encode(new MemberPings(actors, times)), into[..length]);
    }
}
