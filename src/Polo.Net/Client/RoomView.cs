using Polo.Net.Protocol;

namespace Polo.Net.Client;

/// <summary>The room this client is in, as the server last told it.</summary>
public sealed class RoomView
{
    private readonly List<MemberInfo> members;

    internal RoomView(RoomJoined joined)
    {
        Name = joined.Name;
        IsOpen = joined.IsOpen;
        IsVisible = joined.IsVisible;
        MaxMembers = joined.MaxMembers;
        KeepLeaverContent = joined.KeepLeaverContent;
        HostActor = joined.HostActor;
        Properties = joined.Properties;
        members = joined.Members.ToList();
    }

    /// <summary>What the room was made with, as its creator gave it.</summary>
    public IReadOnlyList<RoomProperty> Properties { get; }

    /// <summary>The value of a property, or null when the room was made without it.</summary>
    public NetValue? Property(string key)
    {
        foreach (var p in Properties)
        {
            if (p.Key == key) return p.Value;
        }
        return null;
    }

    public string Name { get; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public byte MaxMembers { get; }
    public bool KeepLeaverContent { get; }
    public int HostActor { get; internal set; }

    /// <summary>In order of arrival, held seats included.</summary>
    public IReadOnlyList<MemberInfo> Members => members;
    public int MemberCount => members.Count;

    public MemberInfo? Find(int actor) => members.Find(m => m.Actor == actor);

    /// <summary>
    /// Replaces a known actor in its place, which keeps the arrival order; only an unknown actor
    /// goes to the end.
    /// </summary>
    internal void Upsert(MemberInfo member)
    {
        int i = members.FindIndex(m => m.Actor == member.Actor);
        if (i < 0)
            members.Add(member);
        else
            members[i] = member;
    }

    internal MemberInfo? Remove(int actor)
    {
        int i = members.FindIndex(m => m.Actor == actor);
        if (i < 0)
            return null;
        var gone = members[i];
        members.RemoveAt(i);
        return gone;
    }
}
