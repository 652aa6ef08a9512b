using Polo.Net.Protocol;

namespace Polo.Net.Server;

internal sealed class Room(RoomOptions options, int maxMembers, int bufferCapacity, int bufferBytes)
{
    public string Name { get; } = options.Name;
    public bool IsOpen { get; set; } = options.IsOpen;
    public bool IsVisible { get; set; } = options.IsVisible;
    public byte MaxMembers { get; } = (byte)maxMembers;
    public bool KeepLeaverContent { get; } = options.KeepLeaverContent;
    public RoomProperty[] Properties { get; } = [.. options.Properties];

    /// <summary>In order of arrival, so the first is the longest present.</summary>
    public List<Member> Members { get; } = new();

    /// <summary>Connections that watch: sent what the members are sent, never counted, never heard.</summary>
    public List<Connection> Spectators { get; } = new();

    public int HostActor { get; set; }

    /// <summary>When its members next hear what each line costs.</summary>
    public long PingDueMs { get; set; }
    public int? SceneIndex { get; set; }

    /// <summary>Its server is draining: it takes nobody new, and the lists show it as not open.</summary>
    public bool Closing { get; set; }

    /// <summary>Another server of the cluster took its name while this one was cut off: it is listed nowhere and takes nobody new.</summary>
    public bool NameLost { get; set; }
    public RoomBuffer Buffer { get; } = new(bufferCapacity, bufferBytes);

    /// <summary>Held, with the shared side of the server's gate, while one of its members' packets is relayed on a receive thread.</summary>
    public Lock Relaying { get; } = new();

    /// <summary>Owner of each spawned object, and of scene objects whose ownership was requested.</summary>
    public Dictionary<int, int> Owners { get; } = new();

    // A ball contested by several riders can pass through a few hands within one line's delay.
    private const int FormerOwnersKept = 4;

    private readonly Dictionary<int, List<(int Actor, long SinceMs)>> formerOwners = new();

    /// <summary>The object left this actor's hands now: its state may still be on the way for a while.</summary>
    public void LeftHands(int objectId, int actor, long nowMs)
    {
        if (!formerOwners.TryGetValue(objectId, out var former))
            formerOwners[objectId] = former = new List<(int, long)>(FormerOwnersKept);
        former.RemoveAll(f => f.Actor == actor);
        if (former.Count == FormerOwnersKept)
            former.RemoveAt(0);
        former.Add((actor, nowMs));
    }

    public bool LeftHandsLately(int objectId, int actor, long nowMs, long withinMs) =>
        formerOwners.TryGetValue(objectId, out var former) && former.Exists(f => f.Actor == actor && nowMs - f.SinceMs <= withinMs);

    public void ForgetObject(int objectId)
    {
        Owners.Remove(objectId);
        formerOwners.Remove(objectId);
        Transferable.Remove(objectId);
    }

    /// <summary>Spawned objects any member may take over (of a transferable template).</summary>
    public HashSet<int> Transferable { get; } = new();

    /// <summary>Who steers the object: its owner; for a scene object nobody took, the host.</summary>
    public int OwnerOf(int objectId) =>
        Owners.TryGetValue(objectId, out int owner) ? owner : NetObjectIds.IsSceneObject(objectId) ? HostActor : 0;

    /// <summary>
    /// Whether a member may act for the object: its owner may, and so may the host for an object whose
    /// owner has left or is away, as the members' own clients decide who steers it.
    /// </summary>
    public bool MaySteer(Member member, int objectId)
    {
        int owner = OwnerOf(objectId);
        if (owner == member.Actor)
            return true;
        return owner != 0 && member.Actor == HostActor && Find(owner) is null or { Connection: null };
    }

    private int nextActor = 1;

    public bool IsFull => Members.Count >= MaxMembers;
    public bool HasActorsLeft => nextActor <= NetObjectIds.MaxActor;

    public int TakeActor() => nextActor++;

    public Member? Find(int actor)
    {
        foreach (var m in Members)
        {
            if (m.Actor == actor)
                return m;
        }
        return null;
    }

    public RoomListing Listing => new(Name, IsOpen && !Closing && !NameLost, IsVisible && !NameLost, Members.Count, MaxMembers, SceneIndex is not null);

    /// <summary>In the list lobbies were last told of, and the list version of its latest line there.</summary>
    public bool Listed { get; set; }
    public long ListedVersion { get; set; }

    /// <summary>The longest-present member other than the one leaving, preferring connected ones.</summary>
    public Member? NextHost(Member leaving) =>
        Members.FirstOrDefault(m => m != leaving && m.Connection is not null)
        ?? Members.FirstOrDefault(m => m != leaving);
}
