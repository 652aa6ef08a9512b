/*
 * Builds the two kinds of list row used in matchmaking, one for a room and one for a team member.
 * Register ties each builder to the template name that LumoLobby defines, so it has to run before
 * a row is requested by that name. The texts start empty and are filled in after the row is made.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Matchmaking;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>The rows of the room list and of the team lists.</summary>
public static class MatchmakingTemplates
{
    public const float RoomRowHeight = 110f;
    public const float MemberRowHeight = 72f;

    public static void Register(Device device)
    {
        device.Resources.Register(LumoLobby.RoomRowTemplate, BuildRoomRow);
        device.Resources.Register(LumoLobby.MemberRowTemplate, BuildMemberRow);
    }

    private static GameObject BuildRoomRow(Device d)
    {
        var row = new GameObject(d, "TournamentListItem");
        var rt = row.AddComponent<RectTransform>();
        // Only the height is fixed here; the width has to come from the list. The name hangs on
        // the left edge and the button on the right, so they stay clear of each other from 40 +
        // 900 + 240 + 24 = 1204 units of width upward.
        rt.sizeDelta = new Vector2(0, RoomRowHeight);
        row.AddComponent<Image>().color = Palette.RowDark;
        var item = row.AddComponent<TournamentListItem>();
        item.tournamentName = Label(d, "Name", row.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(900, 90), "", 44, Palette.TextLight, TextAnchor.MiddleLeft);
        var join = Button(d, "JoinButton", row.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(240, 80), "Join", Palette.ButtonGold, 40);
        // Bound to this row's own item, so a press joins the room of the row it was made on.
        join.onClick.AddListener(item.JoinRoom);
        item.joinButton = join;
        return row;
    }

    private static GameObject BuildMemberRow(Device d)
    {
        var row = new GameObject(d, "PlayerListItem");
        var rt = row.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(0, MemberRowHeight);
        row.AddComponent<Image>().color = Palette.RowDark;
        Label(d, "Nickname", row.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(520, 64), "", 38, Palette.TextLight, TextAnchor.MiddleLeft);
        return row;
    }
}
