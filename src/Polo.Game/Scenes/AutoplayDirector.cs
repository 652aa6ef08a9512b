using System.Text.Json;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Presentation;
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

    /// <summary>
    /// Longest a stage before the match may take (a joiner waits this long for a game to appear).
    /// Every limit is wall time: what the road waits for comes over the network at the pace of
    /// other machines, however fast this one's frames run.
    /// </summary>
    public const float MenuStageSeconds = 120f;

    /// <summary>On top of the longest tournament, before giving up on a match.</summary>
    public const float SpareSeconds = 120f;

    /// <summary>After a match, how long the menu's lobby may take to be online again before the road ends without it.</summary>
    public const float LobbyWaitSeconds = 10f;

    /// <summary>How far a member's own game time may run ahead of the host's match clock before it waits.</summary>
    public const float HostLeadSeconds = 0.25f;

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
    private double stageStartedAt;
    private double deadline;
    private bool driverSet;
    private GameplayManager? match;
    private Ball? ball;
    private LumoNetwork network = null!;
    private string winner = "";
    private string room = "";
    private string trophy = "";
    private int fee;
    private int coinsAtStart;
    private int team;
    private int team1Goals;
    private int team2Goals;
    private int hits;
    private MatchEnding ending;
    private string endReason = "";
    // A member's own time in the match against the host's, which the host's clock says.
    private float playedHere;
    private float playedByHost;
    private float lastHostClock = float.NaN;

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
        network = Device.Require<LumoNetwork>(this);
        deadline = WallSeconds + HomeSeconds + MenuStageSeconds;
    }

    private double WallSeconds => Device.Clock.NowTicks / (double)TimeSpan.TicksPerSecond;

    public override void Update()
    {
        // Players meet in the menu in real time: a headless host that raced through it would fill
        // its waiting room before a second game had even connected. The match itself may run fast.
        // Back to the menu is waiting on the network as well.
        Device.RealTimeWanted = (road != Road.Practice && stage < Stage.Playing && stage != Stage.Done) || stage is Stage.ToMatch or Stage.ToMenu
            || network.IsLinkQuiet || AheadOfHost();
        stageTime += Device.Time.DeltaTime;
        if (stage != Stage.Done && WallSeconds > deadline)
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
                if (network.InRoom) Next(Stage.ToRoom, MenuStageSeconds);
                else if (road == Road.Join) JoinFirstRoom();
                break;
            // A game that is open during its match takes the joiner straight into the match.
            case Stage.ToRoom when WaitingRoomShown() || Device.FindObjectOfType<GameplayManager>() is not null:
                room = network.CurrentRoom?.Name ?? "";
                Next(Stage.ToMatch, MenuStageSeconds);
                break;
            case Stage.ToMatch when Device.FindObjectOfType<GameplayManager>() is { } gm && network.InRoom:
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
                    ending = MatchEnding.FullTime;
                    Next(Stage.Result, MenuStageSeconds);
                }
                else if (match.IsAlive() && match!.Ending is MatchEnding.Abandoned or MatchEnding.Left)
                {
                    (ending, endReason, team1Goals, team2Goals) = (match.Ending, match.EndReason, match.player_Goals, match.rival_Goals);
                    Device.Log.Info($"Autoplay: the match ended early ({endReason}).");
                    Next(Stage.Result, MenuStageSeconds);
                }
                break;
            case Stage.Result when stageTime >= ResultSeconds:
                // Back to the menu the way the player is offered: the lost match's box, or Leave.
                if (match?.GetComponentInChildren<MatchLink>(includeInactive: true)?.lostBox is { Showing: true } box) box.PressPrimary();
                else match?.Leave();
                Next(Stage.ToMenu, MenuStageSeconds);
                break;
            // With the room service gone the lobby cannot come back: after a while the menu is the end of the road.
            // Wall time: the menu's ads may hold the game's clock.
            case Stage.ToMenu when Device.Scenes.ActiveSceneIndex == SceneIndices.Menu && WallSeconds - stageStartedAt > LobbyWaitSeconds:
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
        stageStartedAt = WallSeconds;
        deadline = stageStartedAt + seconds;
    }

    /// <summary>
    /// A member's headless frames would otherwise race the host's: its own ball and riders run on
    /// while the host's clock, which ends the match, comes at the host's pace. So it keeps to
    /// that clock, taking the frames' real time while it is ahead.
    /// </summary>
    private bool AheadOfHost()
    {
        if (stage != Stage.Playing || !match.IsAlive() || !network.InRoom || network.IsMasterClient || !match!.player.IsAlive())
        {
            lastHostClock = float.NaN;
            return false;
        }
        var clock = match.time;
        if (!float.IsNaN(lastHostClock))
        {
            playedHere += Device.Time.DeltaTime;
            if (clock < lastHostClock) playedByHost += lastHostClock - clock;
        }
        lastHostClock = clock;
        return playedHere > playedByHost + HostLeadSeconds;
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
            ended = ending switch { MatchEnding.FullTime => "fulltime", MatchEnding.Abandoned => "abandoned", MatchEnding.Left => "left", _ => null },
            endReason = ending is MatchEnding.Abandoned or MatchEnding.Left ? endReason : null,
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
