namespace Polo.Net.Protocol;

/// <summary>Compact binary encoding: one kind byte, then the fields in order, little-endian.</summary>
internal static class MessageCodec
{
    /// <summary>
    /// Bumped whenever any message layout changes, or what the game carries inside one (a state
    /// packet's payload), so builds that would misread each other are refused. Hello keeps its layout forever.
    /// </summary>
    public const ushort ProtocolVersion = 10;

    /// <summary>Session tokens and join tickets alike.</summary>
    public const int TokenLength = 32;

    /// <summary>
    /// Bounds the address only when a Redirect is read; Encode does not check it, so a longer one
    /// would fail at the receiver.
    /// </summary>
    public const int MaxAddressLength = 255;

    // One writer per thread, reused: every packet used to cost a writer and its buffer besides the result.
    [ThreadStatic]
    private static PacketWriter? cachedWriter;

    public static byte[] Encode(NetMessage message)
    {
        var w = cachedWriter ?? new PacketWriter();
        // The slot is emptied while the writer is in use, so an Encode nested inside this one on
        // the same thread would make its own writer instead of overwriting this packet.
        cachedWriter = null;
        // Reset comes before writing because a Write that threw puts its writer back in the cache
        // with half a packet in it.
        w.Reset();
        try
        {
            Write(w, message);
            return w.ToArray();
        }
        finally
        {
            // Runs after a failure too. A writer that grew past 65,536 bytes is dropped, so one
            // huge packet does not keep its buffer tied to the thread; the next Encode then starts
            // with a new writer.
            if (w.Capacity <= 64 * 1024)
                cachedWriter = w;
        }
    }

    private static void Write(PacketWriter w, NetMessage message)
    {
        w.Byte((byte)message.Kind);
        message.WriteFields(w);
    }

    /// <summary>
    /// Splits a batch into the ranges of its messages; false when it is not a well-formed batch
    /// (an empty entry, a length past the end, a batch inside a batch).
    /// </summary>
    public static bool TrySplitBatch(ReadOnlySpan<byte> data, List<Range> messages)
    {
        // The caller's list is reused, so old ranges go first. When the result is false, the list
        // may still hold the entries found before the bad one and should not be used.
        messages.Clear();
        if (data.Length == 0 || data[0] != (byte)MessageKind.Batch)
            return false;
        // Skips the kind byte. For the bytes 47, 2, 0, 9, 5 the length at 1 reads as 2, the
        // message is the range 3..5, and the loop ends with at equal to 5.
        int at = 1;
        while (at < data.Length)
        {
            if (at + 2 > data.Length)
                return false;
            int length = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
            at += 2;
            // The order matters: data[at] can only be read once the length is known to be at least
            // 1 and to fit in the data. Refusing a nested batch keeps splitting to a single level.
            if (length == 0 || at + length > data.Length || data[at] == (byte)MessageKind.Batch)
                return false;
            messages.Add(new Range(at, at + length));
            at += length;
        }
        // A lone batch byte with no entries is refused as well.
        return messages.Count > 0;
    }

    public static bool IsBatch(ReadOnlySpan<byte> data) => data.Length > 0 && data[0] == (byte)MessageKind.Batch;

    /// <summary>Decodes one packet; never throws. A packet with trailing bytes is malformed too.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, NetLimits limits, out NetMessage? message, out string error)
    {
        message = null;
        error = "";
        if (data.Length == 0)
        {
            error = "empty packet";
            return false;
        }
        // Tested before any parsing, so an oversized packet costs no work beyond the message text.
        if (data.Length > limits.MaxMessageBytes)
        {
            error = $"oversized packet ({data.Length} bytes)";
            return false;
        }
        try
        {
            var r = new PacketReader(data);
            message = Read(ref r, limits);
            // Read stops after the last field it knows, so leftover bytes mean the two ends
            // disagree on the layout. Throwing here reuses the catch below, which also clears the
            // message already built.
            if (!r.AtEnd)
                throw new WireFormatException("trailing bytes");
            return true;
        }
        catch (WireFormatException e)
        {
            message = null;
            // Kind values below 64 are shown as the enum prints them, by name or as a bare number
            // if undefined; higher ones just say "packet". The index is valid because empty data
            // returned earlier. An unsplit batch ends up here as "malformed Batch: unknown kind
            // 47".
            error = $"malformed {(data[0] < 64 ? ((MessageKind)data[0]).ToString() : "packet")}: {e.Message}";
            return false;
        }
    }

    private static NetMessage Read(ref PacketReader r, NetLimits limits)
    {
        byte kind = r.Byte();
        var read = kind < Readers.Length ? Readers[kind] : null;
        return read is null ? throw new WireFormatException($"unknown kind {kind}") : read(ref r, limits);
    }

    private delegate NetMessage Reader(ref PacketReader r, NetLimits limits);

    // Indexed by the kind byte. A batch has no reader: it is framing, split before decoding.
    private static readonly Reader?[] Readers = Table(
        (MessageKind.Hello, Hello.Read),
        (MessageKind.Resume, Resume.Read),
        (MessageKind.JoinLobby, JoinLobby.Read),
        (MessageKind.LeaveLobby, LeaveLobby.Read),
        (MessageKind.CreateRoom, CreateRoom.Read),
        (MessageKind.JoinRoom, JoinRoom.Read),
        (MessageKind.LeaveRoom, LeaveRoom.Read),
        (MessageKind.SetNickname, SetNickname.Read),
        (MessageKind.SetTag, SetTag.Read),
        (MessageKind.SetRoomFlags, SetRoomFlags.Read),
        (MessageKind.RequestOwnership, RequestOwnership.Read),
        (MessageKind.TokenReceived, TokenReceived.Read),
        (MessageKind.Enter, Enter.Read),
        (MessageKind.EventsReceived, EventsReceived.Read),
        (MessageKind.Spectate, Spectate.Read),
        (MessageKind.LoadScene, LoadScene.Read),
        (MessageKind.Rpc, Rpc.Read),
        (MessageKind.Spawn, Spawn.Read),
        (MessageKind.State, State.Read),
        (MessageKind.Welcome, Welcome.Read),
        (MessageKind.Refused, Refused.Read),
        (MessageKind.LobbyJoined, LobbyJoined.Read),
        (MessageKind.RoomList, RoomList.Read),
        (MessageKind.RoomJoined, RoomJoined.Read),
        (MessageKind.OperationFailed, OperationFailed.Read),
        (MessageKind.MemberEntered, MemberEntered.Read),
        (MessageKind.MemberLeft, MemberLeft.Read),
        (MessageKind.MemberChanged, MemberChanged.Read),
        (MessageKind.HostChanged, HostChanged.Read),
        (MessageKind.RoomFlags, RoomFlags.Read),
        (MessageKind.LeftRoom, LeftRoom.Read),
        (MessageKind.OwnershipChanged, OwnershipChanged.Read),
        (MessageKind.Despawn, Despawn.Read),
        (MessageKind.Redirect, Redirect.Read),
        (MessageKind.Notice, Notice.Read),
        (MessageKind.MemberPings, MemberPings.Read));

    private static Reader?[] Table(params (MessageKind Kind, Reader Read)[] rows)
    {
        var table = new Reader?[rows.Max(row => (int)row.Kind) + 1];
        foreach (var (kind, read) in rows)
            table[(int)kind] = table[(int)kind] is null ? read : throw new InvalidOperationException($"two readers for {kind}");
        return table;
    }
}
