/*
 * Takes a device through one unattended match as a small state machine. Begin attaches the
 * director to a lasting object, and Update then acts on the current stage each frame, moving on
 * through Next when that stage's condition holds. Both the normal end and the time limit go
 * through Finish, which records the outcome and asks the device to quit.
 */
using System.Text.Json;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Game.Scenes;

namespace Polo.Desktop.Hosting;

/// <summary>
/// Plays one match with nobody at the controls: a moment on the home screen, then a private
/// room, the match with the local rider steered by the computer behaviour, the result, and back
/// to the menu; then it prints a one-line summary and quits.
/// </summary>
internal sealed class AutoplayDirector : MonoBehaviour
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
    private string winner = "";
    private int team1Goals;
    private int team2Goals;

    public bool Succeeded { get; private set; }
    public string? Summary { get; private set; }

    public static AutoplayDirector Begin(Device device, int minutes)
    {
        using var scope = device.Enter();
        var go = new GameObject("AutoplayDirector");
        // The director has to outlive the scene changes from menu to match and back.
        DontDestroyOnLoad(go);
        var director = go.AddComponent<AutoplayDirector>();
        director.matchMinutes = minutes;
        return director;
    }

    public override void Update()
    {
        stageTime += Time.deltaTime;
        // One limit covers the whole run: with one minute of match it is 1 + 60 + 120 = 181
        // seconds. The Done check keeps Finish from running again.
        if (stage != Stage.Done && Time.time > HomeSeconds + matchMinutes * 60f + SpareSeconds)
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
            // The manager and the room are both needed; until then the stage is simply tried again
            // next frame.
            case Stage.ToMatch when FindObjectOfType<GameplayManager>() is { } gm && Lumo.InRoom:
                match = gm;
                Next(Stage.Playing);
                break;
            case Stage.Playing:
                Drive();
                // The result is copied as soon as time is up, because the summary is written only
                // after the match has been left.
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
            // Waits for the menu scene and for the connection to be gone, so success also means
            // the match was left properly.
            case Stage.ToMenu when Device.Scenes.ActiveSceneIndex == GameContent.MenuSceneIndex && !Lumo.IsConnected:
                Finish(true, null);
                break;
        }
    }

    /// <summary>Once the local rider is in, the computer behaviour steers it.</summary>
    private void Drive()
    {
        // The rider may not exist yet, so Update calls this each playing frame until one is found;
        // after that driverSet ends the search.
        if (driverSet || match?.player?.player?.GetComponent<Player>() is not { } rider) return;
        rider.AI = true;
        driverSet = true;
        Debug.Log("Autoplay: the computer steers the local rider.");
    }

    private void Next(Stage s)
    {
        stage = s;
        // Timed stages measure from their own start, so the clock restarts at each change.
        stageTime = 0f;
    }

    private void Finish(bool ok, string? problem)
    {
        stage = Stage.Done;
        Succeeded = ok;
        // A run that gives up before the result reports an empty winner and zero goals, with the
        // reason in problem.
        Summary = JsonSerializer.Serialize(new
        {
            autoplay = ok ? "done" : "failed",
            problem,
            winner,
            team1Goals,
            team2Goals,
            hits = Device.Log.Count("Force has been applied on ball."),
            coins = PlayerPrefs.GetInt(PrefKeys.Coins),
            chest = PlayerPrefs.HasKey(PrefKeys.Chest),
            gameSeconds = MathF.Round(Time.time, 2),
            frames = Time.frameCount,
        });
        // Comes last, so Succeeded and Summary are already set when the device is told to quit.
        Device.Quit();
    }
}
