using System.Diagnostics;
using System.Text;

namespace Polo.Desktop.Tests;

/// <summary>
/// The game in a window on a virtual display of its own, driven by xdotool as a person would:
/// its display number comes from Xvfb itself, so parallel runs never share one.
/// </summary>
internal sealed class DesktopSession : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process xvfb;
    private readonly Process game;
    private readonly StringBuilder output = new();
    private readonly string xdotool;
    private readonly string display;

    private DesktopSession(Process xvfb, string display, string xdotool, string dataHome, string[] args)
    {
        this.xvfb = xvfb;
        this.display = display;
        this.xdotool = xdotool;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameProcess.Assembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment["DISPLAY"] = display;
        game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => Append(e.Data);
        game.ErrorDataReceived += (_, e) => Append(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (output) return output.ToString();
        }
    }

    /// <summary>Whether this machine has what a session needs: a virtual display and xdotool.</summary>
    public static bool CanStart => GameProcess.Find("Xvfb") is not null && GameProcess.Find("xdotool") is not null;

    /// <summary>Starts a display and the game on it; only where <see cref="CanStart"/> (see <see cref="DesktopFactAttribute"/>).</summary>
    public static DesktopSession Start(string dataHome, params string[] args)
    {
        if (GameProcess.Find("Xvfb") is not { } xvfbPath || GameProcess.Find("xdotool") is not { } xdotool)
            throw new InvalidOperationException(DesktopFactAttribute.NoDesktop);
        var start = new ProcessStartInfo(xvfbPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var xvfb = Process.Start(start)!;
        var number = xvfb.StandardOutput.ReadLineAsync().WaitAsync(Patience).GetAwaiter().GetResult();
        return new DesktopSession(xvfb, ":" + number!.Trim(), xdotool, dataHome, args);
    }

    public void WaitFor(string line)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!Output.Contains(line))
        {
            if (game.HasExited || DateTime.UtcNow > deadline) throw new TimeoutException($"The game never wrote \"{line}\":\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>A press and a release a moment apart, so the game's frame sees the button held.</summary>
    public void Click(int x, int y)
    {
        Xdotool("mousemove", x.ToString(), y.ToString());
        Thread.Sleep(200);
        Xdotool("mousedown", "1");
        Thread.Sleep(150);
        Xdotool("mouseup", "1");
    }

    public void Key(string key) => Xdotool("key", key);

    public bool WaitForExit(TimeSpan timeout) => game.WaitForExit((int)timeout.TotalMilliseconds);

    private void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        p.WaitForExit();
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }

    public void Dispose()
    {
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        game.Dispose();
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.Dispose();
    }
}
