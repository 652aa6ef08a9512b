using System.Text.Json;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Riders;

namespace Polo.Game.Scenes;

/// <summary>
/// Plays one match with nobody at the controls: a moment on the home screen, then a private
/// room, the match with the local rider steered by the computer behaviour, the result, and back
/// to the menu; then it writes a one-line summary and quits. It reads the match from the game's
/// own state: the match controller's clock, goals and winner, and the ball's hit count.
/// </summary>
public sealed class AutoplayDirector : MonoBehaviour
{
    public const float HomeSeconds = 1f;
    public const float ResultSeconds = 2f;
    public const float SpareSeconds = 120f; // on top of the match itself, before giving up

    public int matchMinutes = 1;

    private enum Stage { Home, ToMatch, Playing, Result, ToMenu, Done }

    private Stage stage = Stage.Home;
    private float stageTime;
    private bool driverSet;
    private GameplayManager? match;
    private Ball? ball;
    private string winner = "";
    private int team1Goals;
    private int team2Goals;
    private int hits;

    public bool Succeeded { get; private set; }

    /// <summary>The one-line JSON summary; null until the run has ended.</summary>
    public string? Summary { get; private set; }

    public static AutoplayDirector Begin(Device device, int minutes)
    {
        var go = new GameObject(device, "AutoplayDirector");
        device.DontDestroyOnLoad(go);
        var director = go.AddComponent<AutoplayDirector>();
        director.matchMinutes = minutes;
        return director;
    }

    public override void Update()
    {
        stageTime += Device.Time.DeltaTime;
        if (stage != Stage.Done && Device.Time.Time > HomeSeconds + matchMinutes * 60f + SpareSeconds)
        {
            Finish(false, $"gave up in stage {stage}");
            return;
        }
        switch (stage)
        {
            case Stage.Home when stageTime >= HomeSeconds:
                PracticeLauncher.Begin(Device, matchMinutes);
                Next(Stage.ToMatch);
                break;
            case Stage.ToMatch when Device.FindObjectOfType<GameplayManager>() is { } gm && Lumo.InRoom:
                match = gm;
                Next(Stage.Playing);
                break;
            case Stage.Playing:
                Drive();
                if (ball.IsAlive()) hits = ball!.HitCount;
                else ball = Device.FindObjectOfType<Ball>();
                if (match.IsAlive() && match!.isTimeOver)
                {
                    (winner, team1Goals, team2Goals) = (match.winner, match.player_Goals, match.rival_Goals);
                    Next(Stage.Result);
                }
                break;
            case Stage.Result when stageTime >= ResultSeconds:
                match?.Leave();
                Next(Stage.ToMenu);
                break;
            case Stage.ToMenu when Device.Scenes.ActiveSceneIndex == GameContent.MenuSceneIndex && !Lumo.IsConnected:
                Finish(true, null);
                break;
        }
    }

    /// <summary>Once the local rider is in, the computer behaviour steers it.</summary>
    private void Drive()
    {
        if (driverSet || (match?.player as LumoAvatar)?.player?.GetComponent<Player>() is not { } rider) return;
        rider.AI = true;
        driverSet = true;
        Device.Log.Info("Autoplay: the computer steers the local rider.");
    }

    private void Next(Stage s)
    {
        stage = s;
        stageTime = 0f;
    }

    private void Finish(bool ok, string? problem)
    {
        stage = Stage.Done;
        Succeeded = ok;
        Summary = JsonSerializer.Serialize(new
        {
            autoplay = ok ? "done" : "failed",
            problem,
            winner,
            team1Goals,
            team2Goals,
            hits,
            coins = Device.Prefs.GetInt(PrefKeys.Coins),
            chest = Device.Prefs.HasKey(PrefKeys.Chest),
            gameSeconds = MathF.Round((float)Device.Time.Time, 2),
            frames = Device.Time.FrameCount,
        });
        Device.Quit();
    }
}
