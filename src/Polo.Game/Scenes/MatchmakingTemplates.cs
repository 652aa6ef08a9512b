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
        rt.sizeDelta = new Vector2(0, RoomRowHeight);
        row.AddComponent<Image>().color = Palette.RowDark;
        var item = row.AddComponent<TournamentListItem>();
        var left = new Vector2(0, 0.5f);
        item.tournamentName = Label(d, "Name", row.transform, left, left, new Vector2(40, 0), new Vector2(360, 90), "", 40, Palette.TextLight, TextAnchor.MiddleLeft);
        // What a player picks a room by, in columns: trophy, entry fee, players, waiting or in play.
        item.trophyText = Label(d, "Trophy", row.transform, left, left, new Vector2(410, 0), new Vector2(200, 90), "", 38, Palette.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        item.feeText = Label(d, "Fee", row.transform, left, left, new Vector2(620, 0), new Vector2(190, 90), "", 34, Palette.TextLight, TextAnchor.MiddleLeft);
        item.playersText = Label(d, "Players", row.transform, left, left, new Vector2(820, 0), new Vector2(110, 90), "", 38, Palette.TextLight, TextAnchor.MiddleLeft, FontStyle.Bold);
        item.stateText = Label(d, "State", row.transform, left, left, new Vector2(890, 0), new Vector2(130, 90), "", 34, Palette.TextLight, TextAnchor.MiddleLeft);
        var join = Button(d, "JoinButton", row.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(180, 80), "Join", Palette.ButtonGold, 40);
        join.onClick.AddListener(item.JoinRoom);
        item.joinButton = join;
        // Only a room in play can be watched.
        var watch = Button(d, "WatchButton", row.transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-214, 0), new Vector2(160, 80), TournamentListItem.WatchCaption, Palette.PanelDark, 36);
        watch.onClick.AddListener(item.Watch);
        item.watchButton = watch;
        watch.gameObject.SetActive(false);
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
