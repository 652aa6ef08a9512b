using System.Collections;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Scenes.Data;
using Polo.Net.Protocol;

namespace Polo.Game.Match;

/// <summary>
/// Runs one match: the clock, both teams' goals, the scoreboard and the end. The host decides and
/// tells everybody every frame; the other members mirror what it sends.
/// </summary>
public class GameplayManager : MonoBehaviour
{
    public const string Team1Name = "Chitral";
    public const string Team2Name = "Gilgit";
    public const string WonSuffix = " won the tournament.";
    public const string DrawText = "Draw";
    public const int MenuScene = SceneIndices.Menu;

    public LumoView PV { get; private set; } = null!;
    public Text? timeText;
    public Text? playerTeamText;
    public Text? rivalTeamText;
    public Text? playerNameText;
    public float time = 300f;
    public float maxGameTime;
    public bool isPlaying = true;
    public bool isTimeOver;
    public string player_TeamName = "";
    public string rival_TeamName = "";
    public int player_Goals;
    public int rival_Goals;
    public string winner = "";
    public GameObject? gameOverPanel;
    public Text? resultText;
    public TeamMember? player;

    /// <summary>The match screen's hit button and stick, for this device's own rider to take once.</summary>
    public Button? hitButton;
    public Joystick? moveJoystick;

    public int PlayerGoals { get => player_Goals; set => player_Goals = value; }
    public int RivalGoals { get => rival_Goals; set => rival_Goals = value; }

    // Full time is final: a ball that goes in behind the result changes nothing. Nor does one
    // while the server is silent: the room may be gone, and nobody else would see it count.
    public void IncreasePlayerGoal()
    {
        if (Counts) player_Goals++;
    }

    public void IncreaseRivalGoal()
    {
        if (Counts) rival_Goals++;
    }

    private bool Counts => IsRunning && !network.IsLinkQuiet;
    private CoinWallet wallet = null!;

    /// <summary>How this member's match ended; <see cref="MatchEnding.None"/> while it runs.</summary>
    public MatchEnding Ending { get; private set; }

    /// <summary>Why a match that did not reach full time ended, for the player and the log.</summary>
    public string EndReason { get; private set; } = "";

    /// <summary>Neither over at full time nor ended any other way.</summary>
    public bool IsRunning => isPlaying && !isTimeOver && Ending == MatchEnding.None;

    /// <summary>The player asked to leave; the link going down after that is the leave, not a loss.</summary>
    public bool IsLeaving { get; private set; }

    private LumoNetwork network = null!;
    private bool chestEarned;
    private long? endAskedAtMs;
    // One reward a match, whoever claims to send more.
    private bool rewardPaid;
    private IPreferenceStore prefs = null!;
    private Log log = null!;
    private FrameTime frame = null!;

    public override void Awake()
    {
        wallet = Device.Require<CoinWallet>(this);
        network = Device.Require<LumoNetwork>(this);
        prefs = Device.Prefs;
        log = Device.Log;
        frame = Device.Time;
    }

    public override void Start()
    {
        PV = RequireComponent<LumoView>();
        time = maxGameTime;
        player_Goals = 0;
        rival_Goals = 0;
        isPlaying = true;
        isTimeOver = false;
        winner = "";
        rewardPaid = false;
        endAskedAtMs = null;
        Ending = MatchEnding.None;
        EndReason = "";
        IsLeaving = false;
        chestEarned = false;
        if (network.IsMasterClient)
        {
            // The waiting room paused our messages before loading this scene.
            network.IsMessageQueueRunning = true;
            time = Terms.Minutes * 60;
            PV.RPC(RemoteCalls.SendTime, RpcTarget.ToOthersBuffered, time);
            PV.RPC(RemoteCalls.GetPlayerName, RpcTarget.ToAllBuffered);
        }
        var settings = GameSettings.Load(prefs, log);
        log.Info("From game: " + settings);
        if (Device.Find("BackgroundMusic")?.GetComponent<AudioSource>() is { } music)
            music.mute = settings?.dontPlayMusic ?? false;
    }

    public override void Update()
    {
        if (isPlaying)
        {
            if (timeText is not null) timeText.text = ClockText.Format(time);
            // A spectator has no side: its board reads from the first team's end.
            var spectating = network is { IsSpectating: true };
            if (!player.IsAlive() && !spectating) return;
            if (playerTeamText is not null) playerTeamText.text = player_TeamName;
            if (rivalTeamText is not null) rivalTeamText.text = rival_TeamName;
            var onTeam1 = spectating || player!.teamNumber == 1;
            if (onTeam1)
            {
                player_TeamName = Team1Name + " " + player_Goals;
                rival_TeamName = " " + Team2Name + " " + rival_Goals;
            }
            else
            {
                player_TeamName = Team2Name + " " + rival_Goals;
                rival_TeamName = " " + Team1Name + " " + player_Goals;
            }
            // A host whose line is down would run the match alone and decide it for nobody.
            if (network.IsMasterClient && !network.IsLinkQuiet) HostStep(onTeam1);
        }
        if (isTimeOver)
        {
            if (resultText is not null) resultText.text = winner;
            gameOverPanel?.SetActive(true);
            // Earned once per match, however long the result stays up; watching earns nothing.
            if (!chestEarned && !network.IsSpectating) prefs.SetInt(PrefKeys.Chest, 1);
            chestEarned = true;
        }
    }

    /// <summary>
    /// The terms the room was made with: the same for the first host and for a member that became
    /// host when it left, whose own profile knows nothing of this match.
    /// </summary>
    private MatchTerms Terms => MatchTerms.Of(network.CurrentRoom?.Properties);

    private int RewardToSend() => Terms.Reward;

    private void HostStep(bool onTeam1)
    {
        PV.RPC(RemoteCalls.SendTeamGoals, RpcTarget.ToAll, player_Goals, rival_Goals);
        time -= frame.DeltaTime;
        PV.RPC(RemoteCalls.SendTime, RpcTarget.ToOthersBuffered, time);
        if (time > 0f) return;
        time = 0f;
        // The end is decided only once the room service is known to be there after the clock ran
        // out: a host whose server died a moment ago must not pay itself a match nobody else ends.
        endAskedAtMs ??= network.LinkClockMs;
        if (!network.HeardFromServerSince(endAskedAtMs.Value)) return;
        var team1Text = onTeam1 ? player_TeamName : rival_TeamName;
        var team2Text = onTeam1 ? rival_TeamName : player_TeamName;
        winner = player_Goals > rival_Goals ? team1Text + WonSuffix
            : rival_Goals > player_Goals ? team2Text + WonSuffix
            : DrawText;
        PV.RPC(RemoteCalls.SendWinner, RpcTarget.ToAll, winner);
        PV.RPC(RemoteCalls.SendReward, RpcTarget.ToAll, RewardToSend());
        // Runs here inside the send, so isPlaying is false before the next frame: the end goes out once.
        PV.RPC(RemoteCalls.SendGameOver, RpcTarget.ToAll, false, true);
    }

    /// <summary>Back to the menu: disconnect, then load the menu on this member alone once the link is down.</summary>
    public void Leave()
    {
        if (IsLeaving) return;
        IsLeaving = true;
        if (Ending == MatchEnding.None && !isTimeOver)
        {
            (Ending, EndReason, isPlaying) = (MatchEnding.Left, "left the match", false);
            log.Info("Left the match before full time.");
        }
        StartCoroutine(LeaveRoutine());
    }

    /// <summary>
    /// The link to the room is gone for good: the match cannot go on here. Nothing is paid and no
    /// chest is earned, so losing the line never turns into a win; a result already final stays.
    /// </summary>
    public void Abandon(string reason)
    {
        if (isTimeOver || Ending != MatchEnding.None || IsLeaving) return;
        (Ending, EndReason, isPlaying) = (MatchEnding.Abandoned, reason, false);
        log.Info("The match was abandoned: " + reason);
    }

    private IEnumerator LeaveRoutine()
    {
        network.Disconnect();
        yield return new WaitUntil(() => !network.IsConnected);
        Device.Scenes.LoadScene(MenuScene);
    }

    [LumoRPC] public void RPC_SendTime(float time) => this.time = time;

    [LumoRPC]
    public void RPC_GetPlayerName()
    {
        if (playerNameText is not null) playerNameText.text = network.NickName;
    }

    [LumoRPC]
    public void RPC_SendTeamGoals(int playerGoals, int rivalGoals)
    {
        // The score at full time is the result; nothing after it may move it.
        if (!IsRunning) return;
        player_Goals = playerGoals;
        rival_Goals = rivalGoals;
    }

    [LumoRPC]
    public void RPC_SendWinner(string winnerText)
    {
        if (IsRunning) winner = winnerText;
    }

    [LumoRPC]
    public void RPC_SendReward(int reward)
    {
        if (!player.IsAlive() || !IsRunning) return;
        var won = (player!.teamNumber == 1 && player_Goals > rival_Goals) || (player.teamNumber == 2 && rival_Goals > player_Goals);
        if (!won || rewardPaid) return;
        rewardPaid = true;
        // No tournament pays more, so a larger sum is not an honest one. A practice pays nothing, and
        // writing a balance for it would cost a new profile its first coins.
        var paid = Math.Clamp(reward, 0, TournamentCatalogue.LargestReward);
        if (paid > 0) wallet.Add(paid);
    }

    [LumoRPC]
    public void RPC_SendGameOver(bool playing, bool timeOver)
    {
        // A match abandoned or left here has no result to show; a final one cannot be reopened.
        if (!IsRunning) return;
        isPlaying = playing;
        isTimeOver = timeOver;
        if (isTimeOver) Ending = MatchEnding.FullTime;
    }
}
