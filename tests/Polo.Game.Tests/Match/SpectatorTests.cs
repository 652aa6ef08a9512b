using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Matchmaking;
using Polo.Game.Presentation;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;

namespace Polo.Game.Tests.Match;

public sealed class SpectatorTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    /// <summary>A device in the menu that finds the room in play in its list and presses Watch.</summary>
    private Device Watch()
    {
        var fan = MatchWorld.MakeDevice(match.World, "fan", seed: 9);
        match.World.Until(() => NetWorld.Net(fan).InLobby);
        var screens = fan.FindObjectOfType<Polo.Game.Ui.DesktopManager>()!;
        using (fan.Enter()) screens.ShowScreen(screens.transform.Find(Polo.Game.Scenes.Menu.RoomListScreen.PanelName)!.gameObject);
        match.World.Step(2);
        TournamentListItem? row = null;
        match.World.Until(() => (row = fan.FindObjectOfType<LumoLobby>()!.content_Room!.GetComponentsInChildren<TournamentListItem>(includeInactive: true).FirstOrDefault(r => r.watchButton!.gameObject.activeSelf)) is not null, maxFrames: 120);
        Assert.Equal(TournamentListItem.WatchCaption, row!.watchButton!.GetComponentInChildren<Text>(includeInactive: true)!.text);
        using (fan.Enter()) row.watchButton.onClick.Invoke();

        match.World.Until(() => fan.Scenes.ActiveSceneIndex == GameContent.MatchSceneIndex && MatchWorld.BallOf(fan) is not null);
        match.World.Step(60);
        return fan;
    }

    [Fact]
    public void A_spectator_watches_the_match_from_the_list_with_no_rider_no_seat_and_a_camera_on_the_ball_or_any_rider()
    {
        match.Start(members: 1, max: 4, riders: true);
        match.World.Step(60);
        var fan = Watch();

        Assert.True(NetWorld.Net(fan).IsSpectating);
        // The players' match is as it was: two members, four riders, none of them the spectator's.
        Assert.Equal(2, NetWorld.Net(match.Host).CurrentRoom!.PlayerCount);
        Assert.All(match.All.Append(fan), d => Assert.Equal(4, d.Require<RiderRoster>("a test").Riders.Count));
        Assert.Null(fan.FindObjectOfType<MatchFocus>()!.LocalRider);
        var hostBall = MatchWorld.BallOf(match.Host)!.transform.position;
        Assert.True(Vector3.Distance(hostBall, MatchWorld.BallOf(fan)!.transform.position) < 3f, "the spectator's ball is not where the host's is");

        var view = fan.FindObjectOfType<SpectatorView>()!;
        var camera = fan.FindObjectOfType<MatchFocus>()!.View!;
        Assert.Equal(-1, view.Target);
        Assert.True(Vector3.Distance(camera.transform.position, MatchWorld.BallOf(fan)!.transform.position) < 25f);
        Assert.False(fan.Find("GameplayManager")!.transform.Find("Canvas/GameplayPanel/HitButton")!.gameObject.activeSelf);

        // Tab goes from the ball to each rider in turn, then back to the ball.
        var keys = new ScriptedInput();
        fan.Input.Source = keys;
        keys.TapKey(Key.Tab).NextFrame();
        match.World.Step(90);
        Assert.Equal(0, view.Target);
        var followed = fan.Require<RiderRoster>("a test").Riders[0].transform.position;
        Assert.True(Vector3.Distance(fan.FindObjectOfType<MatchFocus>()!.View!.transform.position, followed) < 16f);
        for (var i = 0; i < 4; i++) keys.TapKey(Key.Tab).NextFrame().NextFrame();
        match.World.Step(10);
        Assert.Equal(-1, view.Target);

        // Escape leaves: back in the menu, and the players play on without it.
        keys.TapKey(Key.Escape).NextFrame();
        match.World.Until(() => fan.Scenes.ActiveSceneIndex == GameContent.MenuSceneIndex, maxFrames: 200);
        Assert.All(match.All, d => Assert.Equal(GameContent.MatchSceneIndex, d.Scenes.ActiveSceneIndex));
    }

    [Fact]
    public void A_spectator_sees_the_result_and_earns_no_coins_and_no_chest()
    {
        match.Start(minutes: 1, members: 1, max: 4, riders: true);
        var fan = Watch();
        var coins = fan.Require<CoinWallet>("a test").Balance;
        MatchWorld.Gm(match.Host)!.time = 0.05f;
        match.World.Until(() => MatchWorld.Gm(fan)!.isTimeOver, maxFrames: 200);
        match.World.Step(10);

        Assert.True(MatchWorld.Gm(fan)!.gameOverPanel!.activeSelf);
        Assert.Equal(MatchWorld.Gm(match.Host)!.winner, MatchWorld.Gm(fan)!.winner);
        Assert.Equal(coins, fan.Require<CoinWallet>("a test").Balance);
        Assert.False(fan.Prefs.HasKey(PrefKeys.Chest));
    }
}
