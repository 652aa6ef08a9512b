using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Platform.Lumo;
using Polo.Game.Ui;
using Polo.Net;

namespace Polo.Game.Matchmaking;

// The two team lists of the current room. A member's list is the tag it gives itself on arrival,
// alternating with the order of arrival, so the lists read as the teams are handed out in turn.
public partial class LumoLobby
{
    private int shownMembers;

    public void RefreshTeams()
    {
        if (Network.CurrentRoom is not { } room) return;
        foreach (var member in room.Players) AddPlayerToTeam(member);
    }

    public void ClearTeams()
    {
        if (content_Team1 is not null) Helper.DestroyList(content_Team1);
        if (content_Team2 is not null) Helper.DestroyList(content_Team2);
    }

    public GameObject? AddPlayerToTeam(NetPlayer member)
    {
        var index = member.Tag;
        if (Network.CurrentRoom is not { IsOpen: true, IsVisible: true }) return null;
        // The tag comes from another member: anything but a list index makes no row.
        if (index is < 0 or > 1 || content_Teams.Length < 2 || content_Teams[index] is not { } list) return null;
        var row = Helper.AddListItem(MemberRowTemplate, list);
        if (row.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = member.NickName;
        log.Info(NetText.Shown(member.NickName) + " is added to Team " + (index + 1));
        return row;
    }

    /// <summary>Rebuilds the team lists whenever somebody arrives, leaves, is renamed or changes list.</summary>
    public override void LateUpdate()
    {
        // Read off the client's own view: this runs every menu frame, and the room wrappers are made afresh.
        var now = Network.Client.Room is { } room ? MembersStamp(room) : 0;
        if (now == shownMembers) return;
        shownMembers = now;
        ClearTeams();
        if (now != 0) RefreshTeams();
        // Rows made while the old ones wait to go leave the lists too tall; size them afresh.
        foreach (var list in content_Teams)
        {
            if (list?.GetComponent<ContentSizeAdjustment>() is { } sizer) sizer.children = -1;
        }
    }

    private static int MembersStamp(Polo.Net.Client.RoomView room)
    {
        var hash = new HashCode();
        hash.Add(room.IsOpen);
        hash.Add(room.IsVisible);
        var members = room.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            hash.Add(m.Actor);
            hash.Add(m.Tag);
            hash.Add(m.Nickname, StringComparer.Ordinal);
        }
        // Zero means "no room".
        return hash.ToHashCode() | 1;
    }
}
