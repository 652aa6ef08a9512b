using System.Globalization;
using Polo.Engine;
using Polo.Game.Match;

namespace Polo.Desktop.Hosting;

/// <summary>
/// One line per drawn frame for measuring from outside: the wall clock (Unix ms, so two processes on
/// one machine line up), the frame, where the ball is drawn, its hits and the goal counts. Fields
/// the frame has nothing for (no match yet) are left empty.
/// </summary>
public sealed class FrameTrace : IDisposable
{
    public const string Header = "wall_ms,frame,ball_x,ball_y,ball_z,hits,team1Goals,team2Goals";

    // Often enough that a killed process leaves nearly all of its trace.
    private const int FlushEveryFrames = 60;

    private readonly Device device;
    private readonly StreamWriter writer;
    private Ball? ball;
    private GameplayManager? match;

    public FrameTrace(Device device, string path)
    {
        this.device = device;
        writer = new StreamWriter(path, append: false);
        writer.WriteLine(Header);
    }

    /// <summary>The line of the frame just drawn.</summary>
    public void Write()
    {
        if (!ball.IsAlive()) ball = device.FindObjectOfType<Ball>();
        if (!match.IsAlive()) match = device.FindObjectOfType<GameplayManager>();
        var wallMs = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        var c = CultureInfo.InvariantCulture;
        var ballPart = ball is { } b
            ? string.Create(c, $"{b.transform.position.X:F3},{b.transform.position.Y:F3},{b.transform.position.Z:F3},{b.HitCount}")
            : ",,,";
        var goals = match is { } m ? string.Create(c, $"{m.player_Goals},{m.rival_Goals}") : ",";
        writer.WriteLine(string.Create(c, $"{wallMs:F3},{device.Time.FrameCount},{ballPart},{goals}"));
        if (device.Time.FrameCount % FlushEveryFrames == 0) writer.Flush();
    }

    public void Dispose() => writer.Dispose();
}
