using Polo.Net.Protocol;

namespace Polo.Net.Server;

public sealed partial class RoomServer
{
    private void OnHello(Connection c, Hello hello)
    {
        if (!CheckVersion(c, hello.Version))
            return;
        string nickname = NetText.Canonical(hello.Nickname);
        if (NicknameProblem(nickname) is { } why)
        {
            Log("unsafe name", $"connection {c.Id}: refused, nickname \"{Shown(nickname)}\": {why}", c);
            Close(c, why);
            return;
        }
        c.HasGreeted = true;
        c.Nickname = nickname;
        Send(c, new Welcome(MessageCodec.ProtocolVersion, options.ReconnectGraceMs));
        WatchForIdle(c);
    }

    private bool CheckVersion(Connection c, ushort version)
    {
        if (version == MessageCodec.ProtocolVersion)
            return true;
        Log("protocol version", $"connection {c.Id}: refused, protocol version {version}", c);
        Close(c, $"protocol version {version} is not supported; this server speaks version {MessageCodec.ProtocolVersion}");
        return false;
    }

    private void OnResume(Connection c, Resume resume)
    {
        if (!CheckVersion(c, resume.Version))
            return;
        string key = Convert.ToHexString(resume.Token);
        // The previous token stands in only for a resume whose answer was lost with the line.
        if (!seats.TryFind(key, out var member) || FindRoomOf(member) is not { } room
            || key == member.PreviousToken && member.Connection is not null)
        {
            Log("unknown token", $"connection {c.Id}: refused resume with an unknown session token", c);
            Close(c, "session expired or unknown");
            return;
        }
        if (member.Connection is { } stale)
        {
            // The client noticed the drop before we did; the old connection is dead anyway.
            stale.Member = null;
            Close(stale, "replaced by a resumed connection");
        }
        c.HasGreeted = true;
        c.Nickname = member.Nickname;
        if (!member.History.TryGetAfter(resume.LastEventSeq, out var missed))
        {
            RejoinAfresh(c, member, room);
            return;
        }
        c.Member = member;
        member.Connection = c;
        // What it made while away comes in one go; at most a history's worth, and only this once.
        c.Credit(limits.MaxMissedEvents);
        Send(c, Snapshot(room, member, created: false, resumed: true, resumedWith: key));
        foreach (var packet in missed)
            Deliver(c, packet);
        Log("resumed", $"room {Shown(room.Name)}: {Shown(member.Nickname)} (actor {member.Actor}) resumed", c);
        Broadcast(room, new MemberChanged(member.Info), except: member);
        HandHostToSomeoneHere(room);
    }

    /// <summary>
    /// What the member missed no longer fits its history: it enters the room again as a new member,
    /// with the scene and the buffer like any joiner, and its old seat leaves (its content stays if
    /// the room keeps a leaver's content). Closed or full, the room takes it: it was in it.
    /// </summary>
    private void RejoinAfresh(Connection c, Member old, Room room)
    {
        if (!room.HasActorsLeft)
        {
            Close(c, "too much was missed to resume");
            RemoveMember(old, "could not come back");
            return;
        }
        Log("resume too late", $"room {Shown(room.Name)}: {Shown(old.Nickname)} (actor {old.Actor}) missed too much to resume; joins afresh", c);
        Enter(c, room, created: false);
        RemoveMember(old, "came back too late to resume");
    }

    /// <summary>A deliberate hang-up leaves the room at once; a lost line holds the seat for a while.</summary>
    private void OnConnectionLost(Connection c, string reason, bool deliberate)
    {
        // A spectator holds no seat: it watches again from the start if it comes back.
        if (c.Spectating is not null)
            StopSpectating(c, $"disconnected ({reason})");
        var member = c.Member;
        c.Member = null;
        if (member is null || member.Connection != c || FindRoomOf(member) is not { } room)
            return;
        if (deliberate)
        {
            RemoveMember(member, $"disconnected ({reason})");
            return;
        }
        member.Connection = null;
        seats.Hold(member, Now);
        Log("seat held", $"room {Shown(room.Name)}: {Shown(member.Nickname)} (actor {member.Actor}) dropped ({reason}), seat held", c);
        Broadcast(room, new MemberChanged(member.Info), except: member);
        HandHostToSomeoneHere(room);
    }

    /// <summary>
    /// The host keeps the clock and the score, so the match stops while it is away: the role goes at
    /// once to the longest-present member still connected. A host that comes back is a member.
    /// </summary>
    private void HandHostToSomeoneHere(Room room)
    {
        if (room.Find(room.HostActor) is not { Connection: null } away)
            return;
        if (room.Members.FirstOrDefault(m => m.Connection is not null) is not { } next)
            return;
        room.HostActor = next.Actor;
        Log("host changed", $"room {Shown(room.Name)}: {Shown(next.Nickname)} (actor {next.Actor}) is now host while actor {away.Actor} is away", next.Connection);
        Broadcast(room, new HostChanged(next.Actor));
    }

    private void ExpireHeldSeats()
    {
        foreach (var m in seats.Expired(Now, options.ReconnectGraceMs))
            RemoveMember(m, "did not come back");
    }

    private static Room? FindRoomOf(Member member) => member.Room;

    private RoomJoined Snapshot(Room room, Member member, bool created, bool resumed, string resumedWith = "") =>
        new(created, resumed, room.Name, room.IsOpen, room.IsVisible, room.MaxMembers, room.KeepLeaverContent,
            member.Actor, room.HostActor, room.Members.Select(m => m.Info).ToArray(),
            Convert.FromHexString(seats.Issue(member, resumedWith)), member.ReceivedSeq, Properties: room.Properties);

    private void OnSetNickname(Connection c, string nickname)
    {
        nickname = NetText.Canonical(nickname);
        if (NicknameProblem(nickname) is { } why)
        {
            Strike(c, $"nickname \"{Shown(nickname)}\": {why}");
            return;
        }
        c.Nickname = nickname;
        if (c.Member is { } member && FindRoomOf(member) is { } room)
        {
            member.Nickname = nickname;
            Broadcast(room, new MemberChanged(member.Info), except: member);
        }
    }
}
