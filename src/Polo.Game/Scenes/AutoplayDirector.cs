using System.Text.Json;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Matchmaking;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Game.Scenes.Data;

namespace Polo.Game.Scenes;

/// <summary>
/// Plays one match with nobody at the controls, as a player would go: the home screen, then
/// either the cheapest tournament it can pay for or the first open game in the list, the waiting
/// room, the match with the local rider steered by the computer behaviour, the result, and back
/// to the menu; then it writes a one-line summary and quits. The practice road skips the menu and
/// plays in a private room. It reads the game's own state: widgets, the match controller, the ball.
/// </summary>
public sealed partial class AutoplayDirector : MonoBehaviour
{
    public const float HomeSeconds = 1f;
    public const float ResultSeconds = 2f;

    /// <summary>Longest a stage before the match may take (a joiner waits this long for a game to appear).</summary>
    public const float MenuStageSeconds = 120f;

    /// <summary>On top of the longest tournament, before giving up on a match.</summary>
    public const float SpareSeconds = 120f;

    public enum Road
    {
        /// <summary>A private room straight into the match.</summary>
        Practice,

        /// <summary>The cheapest affordable tournament, made by this member.</summary>
        Tournament,

        /// <summary>The first open game of the room list.</summary>
        Join,
    }

    public Road road = Road.Tournament;
    public int practiceMinutes = 1;

    private enum Stage { Home, Pick, ToRoom, ToMatch, Playing, Result, ToMenu, Done }

    private Stage stage = Stage.Home;
    private float stageTime;
    private double deadline;
    private bool driverSet;
    private GameplayManager? match;
    private Ball? ball;
    private LumoNetwork? network;
    private string winner = "";
    private string room = "";
    private string trophy = "";
    private int fee;
    private int coinsAtStart;
    private int team;
    private int team1Goals;
    private int team2Goals;
    private int hits;

    public bool Succeeded { get; private set; }

    /// <summary>The one-line JSON summary; null until the run has ended.</summary>
    public string? Summary { get; private set; }

    public static AutoplayDirector Begin(Device device, Road road, int practiceMinutes = 1)
    {
        var go = new GameObject(device, "AutoplayDirector");
        device.DontDestroyOnLoad(go);
        var director = go.AddComponent<AutoplayDirector>();
        director.road = road;
        director.practiceMinutes = practiceMinutes;
        return director;
    }

    public override void Awake()
    {
        network = Device.GetService<LumoNetwork>();
        deadline = Device.Time.Time + HomeSeconds + MenuStageSeconds;
    }

    public override void Update()
    {
        // Players meet in the menu in real time: a headless host that raced through it would fill
        // its waiting room before a second game had even connected. The match itself may run fast.
        Device.RealTimeWanted = road != Road.Practice && stage < Stage.Playing && stage != Stage.Done;
        stageTime += Device.Time.DeltaTime;
        if (stage != Stage.Done && Device.Time.Time > deadline)
        {
            Finish(false, $"gave up in stage {stage}");
            return;
        }
        // The riders play on while the result shows: their hits count until the match scene goes.
        if (stage == Stage.Result && ball.IsAlive()) hits = ball!.HitCount;
        switch (stage)
        {
            // From the splash, the run waits for the menu before it leaves for the match.
            // A practice leaves from the menu, or from the match scene it was started in; never from the splash.
            case Stage.Home when stageTime >= HomeSeconds && road == Road.Practice && Device.Scenes.ActiveSceneIndex is SceneIndices.Menu or SceneIndices.Match:
                coinsAtStart = Device.Prefs.GetInt(PrefKeys.Coins);
                PracticeLauncher.Begin(Device, practiceMinutes);
                Next(Stage.ToMatch, MenuStageSeconds);
                break;
            case Stage.Home when stageTime >= HomeSeconds && LobbyReady():
                coinsAtStart = Device.Prefs.GetInt(PrefKeys.Coins);
                if (road == Road.Join ? OpenRoomList() : OpenCheapestTournament()) Next(Stage.Pick, MenuStageSeconds);
                break;
            case Stage.Pick:
                if (network is { InRoom: true }) Next(Stage.ToRoom, MenuStageSeconds);
                else if (road == Road.Join) JoinFirstRoom();
                break;
            // A game that is open during its match takes the joiner straight into the match.
            case Stage.ToRoom when WaitingRoomShown() || Device.FindObjectOfType<GameplayManager>() is not null:
                room = network?.CurrentRoom?.Name ?? "";
                Next(Stage.ToMatch, MenuStageSeconds);
                break;
            case Stage.ToMatch when Device.FindObjectOfType<GameplayManager>() is { } gm && network is { InRoom: true }:
                match = gm;
                room = network.CurrentRoom?.Name ?? room;
                Next(Stage.Playing, LongestMatchSeconds + SpareSeconds);
                break;
            case Stage.Playing:
                // A practice started in the match scene reloads it once its room is made.
                if (!match.IsAlive()) match = Device.FindObjectOfType<GameplayManager>();
                Drive();
                if (ball.IsAlive()) hits = ball!.HitCount;
                else ball = Device.FindObjectOfType<Ball>();
                if (match.IsAlive() && match!.isTimeOver)
                {
                    (winner, team1Goals, team2Goals) = (match.winner, match.player_Goals, match.rival_Goals);
                    Next(Stage.Result, MenuStageSeconds);
                }
                break;
            case Stage.Result when stageTime >= ResultSeconds:
                match?.Leave();
                Next(Stage.ToMenu, MenuStageSeconds);
                break;
            case Stage.ToMenu when BackInMenu():
                Finish(true, null);
                break;
        }
    }

    private static float LongestMatchSeconds => TournamentCatalogue.Trophies.Max(t => t.DurationMinutes) * 60f;

    /// <summary>Once the local rider is in, the computer behaviour steers it.</summary>
    private void Drive()
    {
        if (driverSet || match?.player is not LumoAvatar avatar || avatar.player?.GetComponent<Player>() is not { } rider) return;
        rider.AI = true;
        driverSet = true;
        team = avatar.teamNumber;
        Device.Log.Info("Autoplay: the computer steers the local rider.");
    }

    private void Next(Stage s, float seconds)
    {
        stage = s;
        stageTime = 0f;
        deadline = Device.Time.Time + seconds;
    }

    private void Finish(bool ok, string? problem)
    {
        stage = Stage.Done;
        Succeeded = ok;
        var coins = Device.Prefs.GetInt(PrefKeys.Coins);
        Summary = JsonSerializer.Serialize(new
        {
            autoplay = ok ? "done" : "failed",
            problem,
            road = road.ToString().ToLowerInvariant(),
            room,
            trophy,
            fee,
            team,
            winner,
            team1Goals,
            team2Goals,
            won = team != 0 && (team == 1 ? team1Goals > team2Goals : team2Goals > team1Goals),
            hits,
            coinsAtStart,
            coins,
            chest = Device.Prefs.HasKey(PrefKeys.Chest),
            gameSeconds = MathF.Round((float)Device.Time.Time, 2),
            frames = Device.Time.FrameCount,
        });
        Device.Quit();
    }
}
