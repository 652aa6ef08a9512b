using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Rendering;
using Polo.Engine.Replay;
using Polo.Game.Match;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;

namespace Polo.Game.Replay;

/// <summary>
/// Writes each match as this member saw it: every drawn mesh (the field, the riders, their
/// mallets, the ball), the camera it was seen through, and the clock, the score and the hits, at
/// thirty frames a second and on any other frame the score or the hits change, so the last
/// frame holds the match's own end. What is drawn is the layer it records: it does not care how
/// the state streams or the calls carried it here. A file named on the command line takes the
/// first match (later ones go beside it, numbered); the settings switch puts every match in the
/// profile's Recordings folder.
/// </summary>
[DefaultExecutionOrder(RecordOrder)]
public sealed class MatchRecorder : MonoBehaviour
{
    /// <summary>After everything that moves or places a camera.</summary>
    public const int RecordOrder = 1000;

    public const float FramesPerSecond = 30f;
    public const string FileExtension = ".poloreplay";
    public const string FolderName = "Recordings";
    public const float CameraSearchSeconds = 1f;

    public const string Clock = "clock";
    public const string Team1Goals = "team1Goals";
    public const string Team2Goals = "team2Goals";
    public const string Hits = "hits";
    public const string Team = "team";
    public static IReadOnlyList<string> ValueNames { get; } = [Clock, Team1Goals, Team2Goals, Hits, Team];

    /// <summary>The file named on the command line; null: only the settings switch records.</summary>
    public string? path;

    /// <summary>Where the switch's recordings go.</summary>
    public string folder = "";

    private readonly float[] values = new float[ValueNames.Count];
    private readonly float[] lastValues = new float[ValueNames.Count];
    private IPreferenceStore prefs = null!;
    private Log log = null!;
    private LumoNetwork network = null!;
    private GameplayManager? match;
    private GameplayManager? refused;
    private Ball? ball;
    private RecordingWriter? writer;
    private DrawnCapture? capture;
    private Camera[] cameras = [];
    private double camerasFoundAt = double.NegativeInfinity;
    private double lastAt;
    private int recorded;

    /// <summary>The file the current or last match went to; null before any.</summary>
    public string? LastFile { get; private set; }

    public static MatchRecorder Begin(Device device, string? path, string folder)
    {
        var go = new GameObject(device, "MatchRecorder");
        device.DontDestroyOnLoad(go);
        var recorder = go.AddComponent<MatchRecorder>();
        recorder.path = path;
        recorder.folder = folder;
        return recorder;
    }

    public override void Awake()
    {
        prefs = Device.Prefs;
        log = Device.Log;
        network = Device.Require<LumoNetwork>(this);
        // A scene load ends the match it replaces: the file is finished there, not a frame later.
        Device.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(int index) => Close();

    private bool Wanted => path is not null || prefs.GetInt(PrefKeys.RecordMatches) == 1;

    public override void LateUpdate()
    {
        if (Device.Scenes.ActiveSceneIndex != SceneIndices.Match)
        {
            Close();
            return;
        }
        if (!match.IsAlive())
        {
            Close();
            match = Device.FindObjectOfType<GameplayManager>();
            if (match is null) return;
        }
        // A match scene is a match once this member's rider is in it (a practice's first scene is
        // reloaded once its room is made), or once this member watches it.
        if (writer is null && (match == refused || !(match!.player.IsAlive() || network.IsSpectating) || !Wanted || !Open())) return;
        var now = Device.Time.UnscaledTime;
        Sample();
        // The clock runs every frame; a goal or a hit is worth a frame of its own.
        if (now - lastAt < 1f / FramesPerSecond && values.AsSpan(1).SequenceEqual(lastValues.AsSpan(1))) return;
        values.CopyTo(lastValues, 0);
        lastAt = now;
        try
        {
            capture!.Capture(Device.Roots, now, values, View(now));
        }
        catch (IOException e)
        {
            log.Error($"Recording stopped: {LastFile} cannot be written ({e.Message}).");
            refused = match;
            Close();
        }
    }

    public override void OnDestroy()
    {
        Device.Scenes.SceneLoaded -= OnSceneLoaded;
        Close();
    }

    public override void OnApplicationQuit() => Close();

    private void Sample()
    {
        if (!ball.IsAlive()) ball = Device.FindObjectOfType<Ball>();
        values[0] = match!.time;
        values[1] = match.player_Goals;
        values[2] = match.rival_Goals;
        values[3] = ball?.HitCount ?? 0;
        values[4] = match.player?.teamNumber ?? 0;
    }

    private DrawnView? View(double now)
    {
        if (now - camerasFoundAt > CameraSearchSeconds)
        {
            cameras = Device.FindObjectsOfType<Camera>();
            camerasFoundAt = now;
        }
        return Camera.Topmost(cameras.Where(c => c.IsAlive())) is { } c ? new DrawnView(c.transform.position, c.transform.rotation, c.fieldOfView) : null;
    }

    private bool Open()
    {
        var file = NextFile();
        try
        {
            if (Path.GetDirectoryName(file) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read);
            writer = new RecordingWriter(stream, ValueNames);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"This match is not recorded: {file} cannot be written ({e.Message}).");
            refused = match;
            return false;
        }
        capture = new DrawnCapture(writer);
        recorded++;
        LastFile = file;
        lastAt = double.NegativeInfinity;
        log.Info($"Recording this match to {file}.");
        return true;
    }

    private string NextFile()
    {
        if (path is not null)
        {
            if (recorded == 0) return path;
            var ext = Path.GetExtension(path);
            return Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{recorded + 1}{ext}");
        }
        var when = new DateTime(Device.Clock.NowTicks);
        return Path.Combine(folder, $"match-{when:yyyyMMdd-HHmmss}-{recorded + 1}{FileExtension}");
    }

    private void Close()
    {
        if (writer is null) return;
        try
        {
            writer.Dispose();
            log.Info($"Recorded {LastFile}.");
        }
        catch (IOException e)
        {
            log.Error($"The recording {LastFile} could not be finished ({e.Message}).");
        }
        writer = null;
        capture = null;
        match = null;
    }
}
