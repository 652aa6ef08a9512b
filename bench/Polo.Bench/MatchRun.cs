using System.Diagnostics;
using System.Globalization;
using Polo.Engine;
using Polo.Game;
using Polo.Game.Match;
using Polo.Game.Matchmaking;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Game.Riders;
using Polo.Game.Scenes;
using Polo.Net;
using Polo.Net.Client;
using Polo.Net.Server;

namespace Polo.Bench;

/// <summary>
/// Whole matches with nobody at the controls: one headless device hosts a practice room on the
/// in-process room service, the computer steers every rider (the local one too), and frames run
/// back to back with no pacing. Prints each match and then goals, hits, the longest time without a
/// touch of the ball, the closest two horses' centres came in any frame, simulated seconds per wall
/// second and what a frame allocates; then each side's figures (<see cref="SideStats"/>), by style
/// when "ai=" gives the two sides different ones.
/// </summary>
public static class MatchRun
{
    private const double FrameMs = 1000.0 / 60;
    private static bool profile;
    private static bool trace;
    private static int traceFrom;

    private sealed record Result(int Seed, int Goals1, int Goals2, int Hits, double LongestQuiet, double Closest, double SimSeconds, double WallSeconds, long Frames, long Bytes, int FloodLines, double[] PhaseSeconds, double ServerSeconds,
        ComputerStyle Style1, ComputerStyle Style2, SideStats Sides);

    /// <summary>Riders a side unless team= says otherwise: five, the busiest field the figures were first taken on.</summary>
    private const int DefaultTeam = 5;

    /// <summary>match [N] [minutes=M] [team=K] [seed=S] [ai=A[:B]] [profile] [trace [from=T]]</summary>
    public static int Run(string[] args)
    {
        // Timestamps cost about a microsecond here, so the phase profile is asked for, not always on.
        profile = args.Contains("profile");
        trace = args.Contains("trace");
        traceFrom = Option(args, "from", 0);
        var count = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 20;
        var minutes = Option(args, "minutes", 3);
        var team = Option(args, "team", DefaultTeam);
        var firstSeed = Option(args, "seed", 1);
        if (!Styles(args, out var styleA, out var styleB)) return 2;
        var mixed = styleA != styleB;
        Console.WriteLine($"match: {count} all-computer matches of {minutes} min, headless, unpaced, in-process service" +
            $", {team} riders a side" +
            $", computer riders {Name(styleA)}:{Name(styleB)}{(mixed ? " (sides swapped every other match)" : "")}");
        WarmUp(firstSeed + count, team, styleA, styleB);
        var results = new List<Result>();
        for (var i = 0; i < count; i++)
        {
            // Each style plays each end half the time.
            var swap = mixed && i % 2 == 1;
            var r = PlayOne(firstSeed + i, minutes, team, swap ? styleB : styleA, swap ? styleA : styleB);
            results.Add(r);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  seed {r.Seed,3}: {r.Goals1}:{r.Goals2} ({Name(r.Style1)}:{Name(r.Style2)}), {r.Hits} hits, longest without a touch {r.LongestQuiet:F1} s, closest horses {r.Closest:F2} m, {r.SimSeconds / r.WallSeconds:F0}x real time, {r.Bytes / (double)r.Frames / 1024:F1} kB/frame{(r.FloodLines > 0 ? $", {r.FloodLines} rate lines on the server" : "")}"));
        }
        Summarise(results, minutes);
        return 0;
    }

    // Warm-up rounds of one-minute matches, not counted, until a round compiles no code and runs
    // within 2 % of the speed of the one before. A round is the same matches each time and lasts at
    // least a few seconds of wall time: on one core the runtime waits a second after the last new
    // code before it moves hot code to its fast tier, and meanwhile the speed sits on a plateau that
    // two short matches, or two rounds that still compile, mistake for the end.
    private const int MaxWarmUpRounds = 30;
    private const double RoundSeconds = 3;
    private const double SameSpeed = 0.02;

    private static void WarmUp(int seed, int team, ComputerStyle one, ComputerStyle two)
    {
        var rounds = new List<(double Speed, long Compiled)>();
        var matches = 0;
        while (rounds.Count < MaxWarmUpRounds && !Settled(rounds))
        {
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            var clock = Stopwatch.StartNew();
            var simulated = 0.0;
            var played = 0;
            // The first round decides how many matches a round holds; every later one plays the same seeds.
            while (rounds.Count == 0 ? clock.Elapsed.TotalSeconds < RoundSeconds : played < matches)
            {
                simulated += PlayOne(seed + played, 1, team, played % 2 == 0 ? one : two, played % 2 == 0 ? two : one).SimSeconds;
                played++;
            }
            matches = played;
            rounds.Add((simulated / clock.Elapsed.TotalSeconds, System.Runtime.JitInfo.GetCompiledMethodCount() - compiled));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"warmed up over {rounds.Count} rounds of {matches} one-minute matches ({string.Join(", ", rounds.Select(r => $"{r.Speed:F0}x/{r.Compiled}"))} real time/methods compiled){(Settled(rounds) ? "" : " (not settled at the cap)")}: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:F1} s"));
    }

    private static bool Settled(List<(double Speed, long Compiled)> rounds) =>
        rounds.Count >= 2 && rounds[^1].Compiled == 0 && Math.Abs(rounds[^1].Speed - rounds[^2].Speed) <= SameSpeed * rounds[^2].Speed;

    private static void Summarise(List<Result> results, int minutes)
    {
        var goals = results.Select(r => r.Goals1 + r.Goals2).ToArray();
        var hits = results.Select(r => r.Hits).ToArray();
        var speed = results.Sum(r => r.SimSeconds) / results.Sum(r => r.WallSeconds);
        var frames = results.Sum(r => r.Frames);
        var quiet = results.Max(r => r.LongestQuiet);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"goals per match: mean {goals.Average():F2}, min {goals.Min()}, max {goals.Max()}"));
        Console.WriteLine(string.Create(inv, $"hits per match: mean {hits.Average():F1}, min {hits.Min()}, max {hits.Max()}"));
        Console.WriteLine(string.Create(inv, $"longest stretch without a touch: {quiet:F1} s"));
        Console.WriteLine(string.Create(inv, $"closest two horses' centres in any frame: {results.Min(r => r.Closest):F3} m (a horse is {HorseSpacing.HorseWidth:F1} m wide)"));
        Console.WriteLine(string.Create(inv, $"simulated seconds per wall second: {speed:F0} (a 5-minute match in {300 / speed:F2} s); {frames / results.Sum(r => r.WallSeconds):F0} frames/s"));
        Console.WriteLine(string.Create(inv, $"allocated per frame: {results.Sum(r => r.Bytes) / (double)frames / 1024:F1} kB"));
        Console.WriteLine($"server rate lines: {results.Sum(r => r.FloodLines)}");
        SummariseSides(results);
        if (!profile) return;
        var wall = results.Sum(r => r.WallSeconds);
        var phases = Enum.GetValues<FramePhase>()
            .Select(p => (p, s: results.Sum(r => r.PhaseSeconds[(int)p])))
            .Append((p: (FramePhase)(-1), s: results.Sum(r => r.ServerSeconds)))
            .OrderByDescending(x => x.s)
            .Select(x => string.Create(inv, $"{(x.p == (FramePhase)(-1) ? "room server" : x.p.ToString())} {100 * x.s / wall:F0}%"));
        Console.WriteLine("where a frame goes: " + string.Join(", ", phases));
    }

    /// <summary>Per side: by style when the two differ (whichever end it played), else by team.</summary>
    private static void SummariseSides(List<Result> results)
    {
        var mixed = results.Any(r => r.Style1 != r.Style2);
        var groups = new SortedDictionary<string, SideStats.Side>(StringComparer.Ordinal);
        foreach (var r in results)
        {
            for (var team = 1; team <= 2; team++)
            {
                var style = team == 1 ? r.Style1 : r.Style2;
                var key = mixed ? Name(style) : $"team {team} ({Name(style)})";
                if (!groups.TryGetValue(key, out var side)) groups[key] = side = new SideStats.Side();
                side.Add(r.Sides.Sides[team - 1]);
            }
        }
        foreach (var (key, side) in groups) Console.WriteLine($"side {key}: {side.Describe(results.Count)}");
        if (!mixed) return;
        int teamWon = 0, classicWon = 0, draws = 0;
        foreach (var r in results)
        {
            var (teamGoals, classicGoals) = r.Style1 == ComputerStyle.TeamPlay ? (r.Goals1, r.Goals2) : (r.Goals2, r.Goals1);
            if (teamGoals > classicGoals) teamWon++;
            else if (classicGoals > teamGoals) classicWon++;
            else draws++;
        }
        var inv = CultureInfo.InvariantCulture;
        var decided = teamWon + classicWon;
        Console.WriteLine(string.Create(inv, $"sides: team won {teamWon}, classic won {classicWon}, draws {draws} (team {100.0 * teamWon / Math.Max(1, decided):F0} % of decided)"));
        Console.WriteLine(string.Create(inv, $"shots on target: team {groups[Name(ComputerStyle.TeamPlay)].OnTargetShare:F0} %, classic {groups[Name(ComputerStyle.Classic)].OnTargetShare:F0} %"));
    }

    private static string Name(ComputerStyle style) => style == ComputerStyle.TeamPlay ? "team" : "classic";

    /// <summary>"ai=team:classic" gives team 1 team play and team 2 the classic chase; "ai=team" both; classic by default.</summary>
    private static bool Styles(string[] args, out ComputerStyle one, out ComputerStyle two)
    {
        one = two = ComputerStyle.Classic;
        var option = args.FirstOrDefault(a => a.StartsWith("ai=", StringComparison.Ordinal));
        if (option is null) return true;
        var parts = option[3..].Split(':');
        if (parts.Length > 2 || !Parse(parts[0], out one) || !Parse(parts[^1], out two))
        {
            Console.Error.WriteLine($"match: {option} is not ai=classic|team or ai=A:B with each of classic and team");
            return false;
        }
        return true;

        static bool Parse(string word, out ComputerStyle style)
        {
            style = word == "team" ? ComputerStyle.TeamPlay : ComputerStyle.Classic;
            return word is "team" or "classic";
        }
    }

    /// <summary>The least distance between two riders' centres on the ground, as the device holds them now.</summary>
    private static double ClosestPair(Device device)
    {
        var riders = device.Require<RiderRoster>(nameof(MatchRun)).Riders;
        var least = double.PositiveInfinity;
        for (var i = 0; i < riders.Count; i++)
        {
            for (var j = i + 1; j < riders.Count; j++)
            {
                var a = riders[i].transform.position;
                var b = riders[j].transform.position;
                least = Math.Min(least, Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z)));
            }
        }
        return least;
    }

    private static Result PlayOne(int seed, int minutes, int team, ComputerStyle one, ComputerStyle two)
    {
        var serverLog = new List<string>();
        using var service = new InProcessRoomService(new RoomServerOptions { Protocol = RoomProtocol.Policy, Log = serverLog.Add });
        using var device = new Device(new DeviceOptions { Name = $"match{seed}", RandomSeed = seed, Clock = new ManualClock() });
        using var net = new LumoNetwork(device, service.CreateClient(new RoomClientOptions { Log = device.Log.Info }));
        GameContent.Register(device, new GameSetup { Network = net });
        device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        var launcher = PracticeLauncher.Begin(device, minutes);
        launcher.maxPlayers = (byte)(2 * team);
        launcher.teamOnePlay = one;
        launcher.teamTwoPlay = two;
        var sides = new SideStats();

        var tracer = trace ? new MatchTrace(traceFrom) : null;
        var touches = new List<double>();
        Ball? ball = null;
        var hitsSeen = 0;

        GameplayManager? match = null;
        double? kickOff = null;
        double netMs = 0;
        long sentMs = 0;
        long frames = 0;
        long bytes = 0;
        long serverTicks = 0;
        var closest = double.PositiveInfinity;
        var watch = new Stopwatch();
        var limit = (minutes * 60 + 60) * 60;
        for (var frame = 0; frame < limit; frame++)
        {
            netMs += FrameMs;
            var tick = (long)netMs - sentMs;
            sentMs += tick;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var serverStart = profile ? Stopwatch.GetTimestamp() : 0;
            service.Tick(tick);
            if (kickOff is not null && profile) serverTicks += Stopwatch.GetTimestamp() - serverStart;
            device.Step();
            if (kickOff is not null)
            {
                frames++;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            if (match is null)
            {
                match = device.FindObjectOfType<GameplayManager>();
                continue;
            }
            if (ball.IsAlive() && ball!.HitCount != hitsSeen)
            {
                tracer?.Hit(device, ball);
                if (kickOff is not null) sides.Hit(device, ball);
                for (; hitsSeen < ball.HitCount; hitsSeen++) touches.Add(device.Time.Time);
            }
            else if (!ball.IsAlive()) ball = device.FindObjectOfType<Ball>();
            if (kickOff is null && (match.player as LumoAvatar)?.player?.GetComponent<Player>() is { } rider)
            {
                rider.AI = true; // the computer steers the local rider too
                kickOff = device.Time.Time;
                if (profile)
                {
                    device.Profile.TicksPerSecond = Stopwatch.Frequency;
                    device.Profile.Timestamp = Stopwatch.GetTimestamp;
                }
                watch.Start();
            }
            if (kickOff is not null) closest = Math.Min(closest, ClosestPair(device));
            if (match.isTimeOver) break;
            if (kickOff is not null && ball.IsAlive())
            {
                tracer?.Frame(device, ball!, frame);
                sides.Frame(device, ball!, frame);
            }
        }
        watch.Stop();
        var start = kickOff ?? 0;
        var end = device.Time.Time;
        var quiet = 0.0;
        var last = start;
        var quietFrom = 0.0;
        foreach (var t in touches.Where(t => t >= start).Append(end))
        {
            if (t - last > quiet) (quiet, quietFrom) = (t - last, last);
            last = t;
        }
        tracer?.Summary(device, quietFrom);
        sides.Goals(match?.player_Goals ?? 0, match?.rival_Goals ?? 0);
        var floods = serverLog.Count(l => l.Contains("flooding") || l.Contains("messages per second"));
        return new Result(seed, match?.player_Goals ?? 0, match?.rival_Goals ?? 0, touches.Count(t => t >= start), quiet, closest,
            end - start, Math.Max(1e-6, watch.Elapsed.TotalSeconds), Math.Max(1, frames), bytes, floods,
            [.. Enum.GetValues<FramePhase>().Select(device.Profile.Seconds)], serverTicks / (double)Stopwatch.Frequency,
            one, two, sides);
    }

    /// <summary>
    /// The first argument of the form name=integer wins. One whose value does not parse is passed
    /// over, and the fallback is used if none fits.
    /// </summary>
    internal static int Option(string[] args, string name, int fallback)
    {
        foreach (var a in args)
        {
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(name.Length + 1), out var v)) return v;
        }
        return fallback;
    }
}
