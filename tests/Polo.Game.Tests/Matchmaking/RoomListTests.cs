using Polo.Game.Matchmaking;
using Polo.Game.Platform.Lumo;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Matchmaking.MenuDevices;

namespace Polo.Game.Tests.Matchmaking;

public sealed class RoomListTests : IDisposable
{
    private readonly NetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>"A" an open visible room, "C#" a closed one, "H~" a hidden one; "|" separates updates.</summary>
    private static RoomInfo[][] Updates(string script) =>
        [.. script.Split('|').Select(u => u.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => new RoomInfo(t.TrimEnd('#', '~'), IsOpen: !t.EndsWith('#'), IsVisible: !t.EndsWith('~'), 1, 4, RemovedFromList: false)).ToArray())];

    /// <summary>
    /// A name not yet listed is added, and a listed one is taken out, even though RemovedFromList
    /// is false in every scripted report. So "A | A" ends empty, "A | A | A" ends with A again, and
    /// "A A" shows that the same holds within one update. "C#" leaves a listing without a row.
    /// </summary>
    [Theory]
    [InlineData("A", "A", "A")]
    [InlineData("A | A", "", "")]
    [InlineData("A | A | A", "A", "A")]
    [InlineData("C#", "", "C")]
    [InlineData("H~", "", "H")]
    [InlineData("A B C", "A B C", "A B C")]
    [InlineData("A B | A", "B", "B")]
    [InlineData("A A", "", "")]
    // The closed room has an entry but no row: the open room's row is still the one that goes.
    [InlineData("X# B | B", "", "X")]
    [InlineData("X# B | X", "B", "B")]
    public void Each_report_toggles_a_room_and_only_open_visible_rooms_get_rows(string script, string rows, string listings)
    {
        var d = Ready(world, "Asha");
        foreach (var update in Updates(script))
        {
            Do(d, () => Lobby(d).OnRoomListUpdate(update));
            world.Step();
        }
        Assert.Equal(rows.Split(' ', StringSplitOptions.RemoveEmptyEntries), RoomRows(d));
        Assert.Equal(listings.Split(' ', StringSplitOptions.RemoveEmptyEntries), Lobby(d).roomListings.Select(r => r.Name));
    }

    [Fact]
    public void An_update_logs_its_count_and_each_row_it_adds()
    {
        var d = Ready(world, "Asha");
        Do(d, () => Lobby(d).OnRoomListUpdate(Updates("A C#")[0]));
        // The count covers the whole update, so the closed room C is included although it gets no
        // row.
        Assert.Contains(d.Log.Lines, l => l.Text.EndsWith("Count: 2"));
        Assert.True(d.Log.Contains("A added to the room list."));
        Assert.False(d.Log.Contains("C added to the room list."));
    }

    [Fact]
    public void A_search_in_progress_also_holds_for_rows_that_arrive_later()
    {
        var d = Ready(world, "Asha");
        Do(d, () =>
        {
            Lobby(d).OnRoomListUpdate(Updates("Gold-1 Bronze-2")[0]);
            // The upper-case text must match names in mixed case. It is set between two updates:
            // Silver-3 arrives later and must come in hidden, and Bronze-2, listed earlier, must
            // be hidden by the end too.
            Lobby(d).roomSearch!.searchText!.text = "GOLD";
            Lobby(d).OnRoomListUpdate(Updates("Silver-3 Gold-4")[0]);
        });
        // Filtered rows can remain children of the list, so the check goes by their active flag.
        var shown = Lobby(d).content_Room!.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name);
        Assert.Equal(["Gold-1", "Gold-4"], shown);
    }

    [Fact]
    public void Rooms_made_elsewhere_come_and_go_in_the_list_on_rows_named_after_them()
    {
        var asha = Ready(world, "Asha");
        var bilal = Ready(world, "Bilal", seed: 2);
        Do(bilal, () => Lobby(bilal).JoinLobby());
        // Bilal has to be in the lobby before the room is made, so that its appearance reaches him
        // as an update.
        world.Until(() => Link(bilal).InLobby);

        Do(asha, () => Lobby(asha).CreateRoom("Gold-17"));
        world.Until(() => RoomRows(bilal).SequenceEqual(["Gold-17"]));
        Assert.Equal("Gold-17", Lobby(bilal).content_Room!.transform.GetChild(0).gameObject.name);

        // Asha is the sole member, so her leaving empties the room; both the row and the listing
        // must then go on Bilal's device.
        Do(asha, () => Lobby(asha).Leave());
        world.Until(() => RoomRows(bilal).Length == 0);
        Assert.Empty(Lobby(bilal).roomListings);
    }

    [Theory]
    [InlineData("Gold-17", 1, 4, false, "Gold", "500 coins", "1/4", RoomRowText.Waiting)]
    [InlineData("Platinum-9999", 12, 12, true, "Platinum", "1000 coins", "12/12", RoomRowText.InPlay)]
    [InlineData("Bronze-0", 2, 2, true, "Bronze", "100 coins", "2/2", RoomRowText.InPlay)]
    [InlineData("Gold-x", 1, 4, false, RoomRowText.NoTrophy, "", "1/4", RoomRowText.Waiting)]
    [InlineData("Bronze-", 1, 4, false, RoomRowText.NoTrophy, "", "1/4", RoomRowText.Waiting)]
    [InlineData("-5", 1, 4, false, RoomRowText.NoTrophy, "", "1/4", RoomRowText.Waiting)]
    [InlineData("Room-12", 3, 8, false, RoomRowText.NoTrophy, "", "3/8", RoomRowText.Waiting)]
    [InlineData("gold-3", 1, 4, false, RoomRowText.NoTrophy, "", "1/4", RoomRowText.Waiting)]
    public void A_room_row_says_its_trophy_fee_players_and_whether_it_waits_or_plays(string name, int members, int max, bool started, string trophy, string fee, string players, string state) =>
        Assert.Equal((trophy, fee, players, state), RoomRowText.Of(new RoomInfo(name, true, true, members, max, false, started)));

    [Fact]
    public void A_rows_players_and_state_follow_the_room_as_members_join_and_the_match_starts()
    {
        var asha = Ready(world, "Asha", allowJoin: true);
        var bilal = Ready(world, "Bilal", seed: 2);
        var chen = Ready(world, "Chen", seed: 3);
        Do(bilal, () => Lobby(bilal).JoinLobby());
        world.Until(() => Link(bilal).InLobby);
        Do(asha, () => Lobby(asha).CreateRoom("Gold-17"));
        world.Until(() => RoomRows(bilal).SequenceEqual(["Gold-17"]));
        var row = Lobby(bilal).content_Room!.transform.GetChild(0).GetComponent<TournamentListItem>()!;
        // The rows follow their rooms while the list is on screen.
        Do(bilal, () => All<Polo.Game.Ui.DesktopManager>(bilal).Single().ShowScreen(All<Polo.Game.Ui.DesktopManager>(bilal).Single().transform.Find(Polo.Game.Scenes.Menu.RoomListScreen.PanelName)!.gameObject));
        string Line() => $"{row.trophyText!.text} {row.feeText!.text} {row.playersText!.text} {row.stateText!.text}";
        Assert.Equal("Gold 500 coins 1/4 waiting", Line());

        Do(chen, () => Lobby(chen).JoinRoom("Gold-17"));
        world.Until(() => Line() == "Gold 500 coins 2/4 waiting");
        Do(asha, () => Link(asha).LoadLevel(Polo.Game.Net.SceneIndices.Match));
        world.Until(() => Line() == "Gold 500 coins 2/4 in play");
    }
}
