using System.CommandLine;
using Polo.Engine.Prefs;

namespace Polo.Desktop.Hosting;

/// <summary>The options of the desktop game and their checks.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The values --scene accepts, through the constructor's AcceptOnlyFromAmong; a name absent
    /// here is rejected at parsing, before GameHost can pass it to SceneCatalog.Register.
    /// </summary>
    public static IReadOnlyList<string> SceneNames { get; } = ["splash", "menu", "gallery", "bench", "match"];

    private readonly Option<string> profile = new("--profile")
    {
        Description = "Name of the player profile; each has its own store and log",
        DefaultValueFactory = _ => "default",
        HelpName = "NAME",
    };

    private readonly Option<bool> headless = new("--headless")
    {
        Description = "Run without a window or GL, on a fixed frame time, as fast as the CPU allows",
    };

    /// <summary>
    /// Nullable so that leaving the option out reads as null, which the host loops take as no frame
    /// limit.
    /// </summary>
    private readonly Option<int?> frames = new("--frames")
    {
        Description = "Run this many frames, then quit",
        HelpName = "N",
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Save the last frame as a PNG file before quitting",
        HelpName = "FILE",
    };

    private readonly Option<string> scene = new("--scene")
    {
        Description = "Scene to start in: splash (the title, then the menu), menu, match (a private practice room), gallery (every widget) or bench (12 riders, for frame rates)",
        DefaultValueFactory = _ => "splash",
        HelpName = "NAME",
    };

    private readonly Option<string?> server = new("--server")
    {
        Description = "Room server to join, as HOST:PORT",
        HelpName = "HOST:PORT",
    };

    private readonly Option<bool> autoplay = new("--autoplay")
    {
        Description = "Play one match unattended: from the home screen into the cheapest tournament you can pay for (with --scene match, a practice), the computer steering your rider, back to the menu; then print a one-line JSON summary and quit",
    };

    private readonly Option<bool> join = new("--join")
    {
        Description = "With --autoplay: join the first open game in the room list instead of making a tournament",
    };

    private readonly Option<(int Width, int Height)?> size = new("--size")
    {
        Description = "Window size in pixels, as WIDTHxHEIGHT (default 1280x720)",
        HelpName = "WxH",
    };

    private readonly Option<bool> noVsync = new("--no-vsync")
    {
        Description = "Do not wait for the display's refresh; draws as fast as it can",
    };

    private readonly Option<int?> crashAfter = new("--crash-after")
    {
        Description = "Developer: stop with an unhandled exception after N frames, to try the crash report",
        HelpName = "N",
        Hidden = true,
    };

    private readonly Option<string?> trace = new("--trace")
    {
        Description = "Write one line per drawn frame to this file: wall clock (Unix ms), frame, ball position, hits, goals of each team",
        HelpName = "FILE",
    };

    private readonly Option<string?> record = new("--record")
    {
        Description = "Write the match as this window sees it to this file (later matches of the run beside it, numbered); play it with --replay",
        HelpName = "FILE",
    };

    private readonly Option<string?> replay = new("--replay")
    {
        Description = "Play a recorded match: pause, speed from 0.25x to 4x and seeking; with --headless, play it to the end and print its one-line JSON summary",
        HelpName = "FILE",
    };

    private CommandLine()
    {
        frames.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
            {
                r.AddError($"--frames '{text}' is not a whole number.");
                return null;
            }
            if (n < 1) r.AddError("--frames must be at least 1.");
            return n;
        };
        size.CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (TryParseSize(text) is { } wh) return wh;
            r.AddError($"--size '{text}' must be WIDTHxHEIGHT, each from {MinSide} to {MaxSide} pixels.");
            return null;
        };
        scene.AcceptOnlyFromAmong([.. SceneNames]);
        profile.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string>() ?? "";
            if (!ProfilePaths.IsValidName(name)) r.AddError($"--profile '{name}' must be 1-64 letters, digits, '-' or '_'.");
        });
        server.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            if (text is not null && !IsHostPort(text)) r.AddError($"--server '{text}' must be HOST:PORT with a port from 1 to 65535.");
        });
        foreach (var file in new[] { record, replay })
        {
            file.Validators.Add(r =>
            {
                var text = r.GetValueOrDefault<string?>();
                if (text is not null && (text.Length == 0 || text.Any(char.IsControl))) r.AddError($"{file.Name} needs a file name.");
            });
        }
        screenshot.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            if (text is not null && !text.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--screenshot '{text}' must name a .png file.");
        });
    }

    public static RootCommand Build(Func<LaunchSettings, int> run) => new CommandLine().Root(run);

    private RootCommand Root(Func<LaunchSettings, int> run)
    {
        var root = new RootCommand("Polo: online horse polo for the desktop");
        foreach (var o in new Option[] { profile, headless, frames, screenshot, scene, server, autoplay, join, size, noVsync, crashAfter }) root.Options.Add(o);
        root.Options.Add(trace);
        root.Options.Add(record);
        root.Options.Add(replay);
        root.Validators.Add(r =>
        {
            if (r.GetValue(join) && !r.GetValue(autoplay)) r.AddError("--join only works with --autoplay.");
            if (r.GetValue(replay) is not null && (r.GetValue(autoplay) || r.GetValue(record) is not null || r.GetValue(server) is not null || r.GetResult(scene) is { Implicit: false }))
                r.AddError("--replay plays a recording on its own: not with --autoplay, --record, --server or --scene.");
        });
        root.SetAction(result => run(Read(result)));
        return root;
    }

    /// <summary>Parses without running: the settings, or the errors a user would see.</summary>
    public static (LaunchSettings? Settings, IReadOnlyList<string> Errors) Parse(string[] args)
    {
        var line = new CommandLine();
        // The callback is only a placeholder, since parsing without invoking never runs the
        // action.
        var result = line.Root(_ => 0).Parse(args);
        if (result.Errors.Count > 0) return (null, [.. result.Errors.Select(e => e.Message)]);
        return (line.Read(result), []);
    }

    private LaunchSettings Read(ParseResult r) => new()
    {
        Profile = r.GetValue(profile) ?? "default",
        Headless = r.GetValue(headless),
        Frames = r.GetValue(frames),
        Screenshot = r.GetValue(screenshot),
        Scene = r.GetValue(scene) ?? "splash",
        Server = r.GetValue(server),
        Autoplay = r.GetValue(autoplay),
        Join = r.GetValue(join),
        NoVsync = r.GetValue(noVsync),
        Size = r.GetValue(size),
        CrashAfter = r.GetValue(crashAfter),
        Trace = r.GetValue(trace),
        Record = r.GetValue(record),
        Replay = r.GetValue(replay),
    };

    /// <summary>
    /// Both limits are inclusive and apply to width and height separately; the --size error message
    /// quotes them too.
    /// </summary>
    public const int MinSide = 200;
    public const int MaxSide = 8192;

    /// <summary>
    /// Returns null for every rejected text, leaving the error to the caller. "1280x720" gives
    /// (1280, 720); "1280x" has an empty second part, "1x2x3" has three parts, and "150x720" falls
    /// below MinSide, so those give null.
    /// </summary>
    private static (int Width, int Height)? TryParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        // Digits only: signs and spaces fail, as does a number too large for an int.
        var number = System.Globalization.NumberStyles.None;
        if (!int.TryParse(parts[0], number, culture, out var w) || !int.TryParse(parts[1], number, culture, out var h)) return null;
        return w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide ? (w, h) : null;
    }

    private static bool IsHostPort(string text)
    {
        // The last colon separates the port, so an IPv6 host keeps its own: "[::1]:9050" gives
        // host "::1" and port 9050. An index of -1 means no colon and 0 means no host; both are
        // refused.
        var colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        var host = text[..colon].Trim('[', ']');
        return host.Length > 0 && !host.Any(char.IsWhiteSpace)
            && int.TryParse(text[(colon + 1)..], out var port) && port is >= 1 and <= 65535;
    }
}
