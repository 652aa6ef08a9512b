namespace Polo.Net.Protocol;

/// <summary>Compact binary encoding: one kind byte, then the fields in order, little-endian.</summary>
internal static class MessageCodec
{
    /// <summary>Bumped whenever any message layout changes. Hello keeps its layout forever.</summary>
    public const ushort ProtocolVersion = 8;

    /// <summary>Session tokens and join tickets alike.</summary>
    public const int TokenLength = 32;

    public const int MaxAddressLength = 255;

    // One writer per thread, reused: every packet used to cost a writer and its buffer besides the result.
    [ThreadStatic]
    private static PacketWriter? cachedWriter;

    public static byte[] Encode(NetMessage message)
    {
        var w = cachedWriter ?? new PacketWriter();
        cachedWriter = null;
        w.Reset();
        try
        {
            Write(w, message);
            return w.ToArray();
        }
        finally
        {
            if (w.Capacity <= 64 * 1024)
                cachedWriter = w;
        }
    }

    private static void Write(PacketWriter w, NetMessage message)
    {
        w.Byte((byte)message.Kind);
        switch (message)
        {
            case Hello m: w.UShort(m.Version); w.Text(m.Nickname); break;
            case Resume m: w.UShort(m.Version); w.Bytes(m.Token); w.Long(m.LastEventSeq); break;
            case EventsReceived m: w.Long(m.LastEventSeq); break;
            case Enter m: w.UShort(m.Version); w.Text(m.Nickname); w.Bytes(m.Ticket); break;
            case Redirect m: w.Text(m.Address); w.Bytes(m.Ticket); break;
            case JoinLobby or LeaveLobby or LeaveRoom or LobbyJoined or LeftRoom or TokenReceived: break;
            case CreateRoom m:
                w.Text(m.Options.Name);
                w.Bool(m.Options.IsVisible);
                w.Bool(m.Options.IsOpen);
                w.Byte(m.Options.MaxMembers);
                w.Bool(m.Options.KeepLeaverContent);
                break;
            case JoinRoom m: w.Text(m.Name); break;
            case Spectate m: w.Text(m.Name); break;
            case SetNickname m: w.Text(m.Nickname); break;
            case SetTag m: w.Int(m.Tag); break;
            case SetRoomFlags m: w.Bool(m.IsOpen); w.Bool(m.IsVisible); break;
            case RequestOwnership m: w.Int(m.ObjectId); break;
            case LoadScene m: w.Int(m.Sender); w.Int(m.SceneIndex); break;
            case Rpc m:
                w.Int(m.Sender);
                w.Int(m.ObjectId);
                w.Byte(m.Op);
                w.Byte((byte)m.Target);
                if (m.Args.Length > byte.MaxValue)
                    throw new ArgumentException("too many arguments", nameof(message));
                w.Byte((byte)m.Args.Length);
                foreach (var arg in m.Args)
                    w.Value(arg);
                break;
            case Spawn m:
                w.Int(m.Owner);
                w.Int(m.ObjectId);
                w.Text(m.Template);
                w.Vector(m.Position);
                w.Quaternion(m.Rotation);
                break;
            case State m: w.Int(m.Sender); w.Int(m.ObjectId); w.Bytes(m.Payload); break;
            case Welcome m: w.UShort(m.Version); w.Int(m.ReconnectGraceMs); break;
            case Refused m: w.Text(m.Reason); break;
            case RoomList m:
                w.Bool(m.Full);
                w.Bool(m.More);
                w.UShort(checked((ushort)m.Removed.Length));
                foreach (var name in m.Removed)
                    w.Text(name);
                w.UShort(checked((ushort)m.Rooms.Length));
                foreach (var r in m.Rooms)
                {
                    w.Text(r.Name);
                    w.Bool(r.IsOpen);
                    w.Bool(r.IsVisible);
                    w.Byte(checked((byte)r.MemberCount));
                    w.Byte(checked((byte)r.MaxMembers));
                    w.Bool(r.Started);
                }
                break;
            case RoomJoined m:
                w.Bool(m.Created);
                w.Bool(m.Resumed);
                w.Text(m.Name);
                w.Bool(m.IsOpen);
                w.Bool(m.IsVisible);
                w.Byte(m.MaxMembers);
                w.Bool(m.KeepLeaverContent);
                w.Int(m.LocalActor);
                w.Int(m.HostActor);
                w.Byte(checked((byte)m.Members.Length));
                foreach (var member in m.Members)
                    WriteMember(w, member);
                w.Bytes(m.Token);
                w.Long(m.ReceivedSeq);
                w.Bool(m.Spectating);
                break;
            case OperationFailed m: w.Byte((byte)m.Operation); w.Text(m.Reason); break;
            case MemberEntered m: WriteMember(w, m.Member); break;
            case MemberChanged m: WriteMember(w, m.Member); break;
            case MemberLeft m: w.Int(m.Actor); break;
            case HostChanged m: w.Int(m.Actor); break;
            case RoomFlags m: w.Bool(m.IsOpen); w.Bool(m.IsVisible); break;
            case OwnershipChanged m: w.Int(m.ObjectId); w.Int(m.Owner); break;
            case Despawn m: w.Int(m.ObjectId); break;
            case Notice m: w.Byte((byte)m.Code); break;
            case MemberPings m:
                if (m.Actors.Length != m.RoundTripMs.Length)
                    throw new ArgumentException("an actor for every round trip", nameof(message));
                w.Byte(checked((byte)m.Actors.Length));
                for (int i = 0; i < m.Actors.Length; i++)
                    WritePing(w, m.Actors[i], m.RoundTripMs[i]);
                break;
            default: throw new ArgumentException($"no encoding for {message.Kind}", nameof(message));
        }
    }

    private static void WritePing(PacketWriter w, int actor, ushort roundTripMs)
    {
        w.Int(actor);
        w.UShort(roundTripMs);
    }

    /// <summary>The bytes of one entry of <see cref="MemberPings"/>, for a sender that writes in place.</summary>
    public const int PingEntryBytes = 6;

    /// <summary>
    /// Writes a <see cref="MemberPings"/> of up to 255 entries into <paramref name="into"/> without
    /// allocating: the server sends one to every room each second. Returns the packet's length.
    /// </summary>
    public static int WriteMemberPings(Span<byte> into, ReadOnlySpan<int> actors, ReadOnlySpan<ushort> roundTripMs)
    {
        into[0] = (byte)MessageKind.MemberPings;
        into[1] = checked((byte)actors.Length);
        int at = 2;
        for (int i = 0; i < actors.Length; i++, at += PingEntryBytes)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(into[at..], actors[i]);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(into[(at + 4)..], roundTripMs[i]);
        }
        return at;
    }

    private static void WriteMember(PacketWriter w, MemberInfo m)
    {
        w.Int(m.Actor);
        w.Text(m.Nickname);
        w.Int(m.Tag);
        w.Bool(m.IsInactive);
    }

    /// <summary>
    /// Splits a batch into the ranges of its messages; false when it is not a well-formed batch
    /// (an empty entry, a length past the end, a batch inside a batch).
    /// </summary>
    public static bool TrySplitBatch(ReadOnlySpan<byte> data, List<Range> messages)
    {
        messages.Clear();
        if (data.Length == 0 || data[0] != (byte)MessageKind.Batch)
            return false;
        int at = 1;
        while (at < data.Length)
        {
            if (at + 2 > data.Length)
                return false;
            int length = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
            at += 2;
            if (length == 0 || at + length > data.Length || data[at] == (byte)MessageKind.Batch)
                return false;
            messages.Add(new Range(at, at + length));
            at += length;
        }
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
        if (data.Length > limits.MaxMessageBytes)
        {
            error = $"oversized packet ({data.Length} bytes)";
            return false;
        }
        try
        {
            var r = new PacketReader(data);
            message = Read(ref r, limits);
            if (!r.AtEnd)
                throw new WireFormatException("trailing bytes");
            return true;
        }
        catch (WireFormatException e)
        {
            message = null;
            error = $"malformed {(data[0] < 64 ? ((MessageKind)data[0]).ToString() : "packet")}: {e.Message}";
            return false;
        }
    }

    private static NetMessage Read(ref PacketReader r, NetLimits limits)
    {
        var kind = (MessageKind)r.Byte();
        int nick = limits.MaxNicknameLength;
        int room = limits.MaxRoomNameLength;
        switch (kind)
        {
            case MessageKind.Hello: return new Hello(r.UShort(), r.Text(nick));
            case MessageKind.Resume: return new Resume(r.UShort(), r.Bytes(TokenLength), r.Long());
            case MessageKind.EventsReceived: return new EventsReceived(r.Long());
            case MessageKind.Enter: return new Enter(r.UShort(), r.Text(nick), r.Bytes(TokenLength));
            case MessageKind.Redirect: return new Redirect(r.Text(MaxAddressLength), r.Bytes(TokenLength));
            case MessageKind.JoinLobby: return new JoinLobby();
            case MessageKind.LeaveLobby: return new LeaveLobby();
            case MessageKind.LeaveRoom: return new LeaveRoom();
            case MessageKind.LobbyJoined: return new LobbyJoined();
            case MessageKind.LeftRoom: return new LeftRoom();
            case MessageKind.TokenReceived: return new TokenReceived();
            case MessageKind.CreateRoom:
                return new CreateRoom(new RoomOptions
                {
                    Name = r.Text(room),
                    IsVisible = r.Bool(),
                    IsOpen = r.Bool(),
                    MaxMembers = r.Byte(),
                    KeepLeaverContent = r.Bool(),
                });
            case MessageKind.JoinRoom: return new JoinRoom(r.Text(room));
            case MessageKind.Spectate: return new Spectate(r.Text(room));
            case MessageKind.SetNickname: return new SetNickname(r.Text(nick));
            case MessageKind.SetTag: return new SetTag(r.Int());
            case MessageKind.SetRoomFlags: return new SetRoomFlags(r.Bool(), r.Bool());
            case MessageKind.RequestOwnership: return new RequestOwnership(r.Int());
            case MessageKind.LoadScene: return new LoadScene(r.Int(), r.Int());
            case MessageKind.Rpc:
            {
                int sender = r.Int(), objectId = r.Int();
                byte op = r.Byte();
                var target = (RpcTarget)r.Byte();
                if (!target.IsDefined())
                    throw new WireFormatException("unknown target");
                int count = r.Byte();
                if (count > limits.MaxArgs)
                    throw new WireFormatException("too many arguments");
                var args = new NetValue[count];
                for (int i = 0; i < count; i++)
                    args[i] = r.Value(limits.MaxTextArgLength);
                return new Rpc(sender, objectId, op, target, args);
            }
            case MessageKind.Spawn:
                return new Spawn(r.Int(), r.Int(), r.Text(limits.MaxTemplateLength), r.Vector(), r.Quaternion());
            case MessageKind.State: return new State(r.Int(), r.Int(), r.Bytes(limits.MaxStatePayload));
            case MessageKind.Welcome: return new Welcome(r.UShort(), r.Int());
            case MessageKind.Refused: return new Refused(r.Text(1024));
            case MessageKind.RoomList:
            {
                bool full = r.Bool(), more = r.Bool();
                int gone = r.UShort();
                if (gone > limits.MaxRooms)
                    throw new WireFormatException("too many rooms");
                var removed = new string[gone];
                for (int i = 0; i < gone; i++)
                    removed[i] = r.Text(room);
                int count = r.UShort();
                if (count > limits.MaxRooms)
                    throw new WireFormatException("too many rooms");
                var rooms = new RoomListing[count];
                for (int i = 0; i < count; i++)
                    rooms[i] = new RoomListing(r.Text(room), r.Bool(), r.Bool(), r.Byte(), r.Byte(), r.Bool());
                return new RoomList(rooms, full, removed, more);
            }
            case MessageKind.RoomJoined:
            {
                bool created = r.Bool(), resumed = r.Bool();
                string name = r.Text(room);
                bool open = r.Bool(), visible = r.Bool();
                byte max = r.Byte();
                bool keep = r.Bool();
                int local = r.Int(), host = r.Int();
                int count = r.Byte();
                var members = new MemberInfo[count];
                for (int i = 0; i < count; i++)
                    members[i] = ReadMember(ref r, nick);
                return new RoomJoined(created, resumed, name, open, visible, max, keep, local, host, members, r.Bytes(TokenLength), r.Long(), r.Bool());
            }
            case MessageKind.OperationFailed:
            {
                byte op = r.Byte();
                if (op is not ((byte)FailedOperation.CreateRoom or (byte)FailedOperation.JoinRoom))
                    throw new WireFormatException("unknown operation");
                return new OperationFailed((FailedOperation)op, r.Text(1024));
            }
            case MessageKind.MemberEntered: return new MemberEntered(ReadMember(ref r, nick));
            case MessageKind.MemberChanged: return new MemberChanged(ReadMember(ref r, nick));
            case MessageKind.MemberLeft: return new MemberLeft(r.Int());
            case MessageKind.HostChanged: return new HostChanged(r.Int());
            case MessageKind.RoomFlags: return new RoomFlags(r.Bool(), r.Bool());
            case MessageKind.OwnershipChanged: return new OwnershipChanged(r.Int(), r.Int());
            case MessageKind.Despawn: return new Despawn(r.Int());
            case MessageKind.Notice:
            {
                // Only codes this build can put in words: anything else is a server of another version, or lying.
                var code = (ServerNotice)r.Byte();
                if (!Enum.IsDefined(code))
                    throw new WireFormatException("unknown notice");
                return new Notice(code);
            }
            case MessageKind.MemberPings:
            {
                int count = r.Byte();
                if (count > limits.MaxMembersPerRoom)
                    throw new WireFormatException("too many members");
                var actors = new int[count];
                var times = new ushort[count];
                for (int i = 0; i < count; i++)
                {
                    actors[i] = r.Int();
                    times[i] = r.UShort();
                }
                return new MemberPings(actors, times);
            }
            default: throw new WireFormatException($"unknown kind {(byte)kind}");
        }
    }

    private static MemberInfo ReadMember(ref PacketReader r, int maxNick) =>
        new(r.Int(), r.Text(maxNick), r.Int(), r.Bool());
}
