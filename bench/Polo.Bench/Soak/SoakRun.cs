using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Polo.Bench.Attacks;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Scenes.Data;
using Polo.Game;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Net.Client;
using Polo.Net.Protocol;
using Polo.Net.Tests.Support;
using Polo.Net.Transport;

namespace Polo.Bench.Soak;

/// <summary>
/// soak [minutes=M] [server=HOST:PORT pid=PID]: one match of M minutes (10 by default) between four
/// devices and four computer riders, each device on its own bad line to a Polo.Server (100-300 ms
/// each way, which also reorders, and 10 % of datagrams lost each way), in real time, the computer
/// steering every rider. Afterwards every call each member sent is looked for at every other member:
/// none may be missing, doubled or out of order. Prints the server's memory and held bytes as it goes.
/// </summary>
public static partial class SoakRun
{
    private const int Devices = 4;
    private const int Seats = 8;
    private const double FrameMs = 1000.0 / 60;
    private const int DelayMs = 100, JitterMs = 200;
    private const double Loss = 0.10;
    private const int SampleSeconds = 30;
    // Long enough for a call lost twice over to be sent a third time and arrive.
    private const int DrainSeconds = 10;

    /// <summary>
    /// The Ledger is the transport under the Network's client, so it sees the client's traffic. Run
    /// disposes the other three parts in its finally block.
    /// </summary>
    private sealed record Member(Device Device, LumoNetwork Network, CallLedger Ledger, UdpProxy Line);

    /// <summary>
    /// Returns 0 only when Report finds no fault and the first device's match ran out its time; a
    /// match that never started gives 1.
    /// </summary>
    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative value falls back to 10.
        int minutes = int.TryParse(ServerUnderTest.Setting(args, "minutes"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 10;
        var clock = Stopwatch.StartNew();
        using var server = ServerUnderTest.StartOrAttach(args);
        Console.WriteLine($"soak: {Devices} devices and {Seats - Devices} computer riders, a {minutes}-minute match over lines of {DelayMs}-{DelayMs + JitterMs} ms and {Loss:P0} loss each way, Polo.Server on {server.Host}:{server.Port}");
        // ToList makes the members once. Left lazy, the query would build new devices and lines
        // each time it was enumerated.
        var members = Enumerable.Range(0, Devices).Select(i => NewMember(i, server, clock)).ToList();
        try
        {
            if (!Setup(members, minutes))
            {
                Console.WriteLine("soak: the match never started");
                return 1;
            }
            var (samples, maxHeld, maxQueued, maxBuffered) = Play(members, server, minutes);
            Freeze(members);
            return Report(members, server, samples, maxHeld, maxQueued, maxBuffered);
        }
        finally
        {
            foreach (var member in members)
            {
                member.Network.Dispose();
                member.Device.Dispose();
                member.Line.Dispose();
            }
        }
    }

    private static Member NewMember(int index, ServerUnderTest server, Stopwatch clock)
    {
        var line = new UdpProxy(server.Port, seed: 100 + index * 2);
        foreach (var d in new[] { line.ToServer, line.ToClient })
        {
            d.DelayMs = DelayMs;
            d.JitterMs = JitterMs;
            d.LossRate = Loss;
        }
        var device = new Device(new DeviceOptions { Name = $"soak{index}", Prefs = new MemoryPreferenceStore(), Clock = new ManualClock(), RandomSeed = 7 + index });
        var ledger = new CallLedger(new UdpClientTransport("127.0.0.1", line.Port), clock);
        var client = new RoomClient(ledger, new RoomClientOptions { Log = device.Log.Info, ConnectTimeoutMs = 20_000 });
        client.Nickname = $"soak{index}";
        var network = new LumoNetwork(device, client);
        GameContent.Register(device, new GameSetup { Network = network });
        device.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        network.AutomaticallySyncScene = true;
        return new Member(device, network, ledger, line);
    }

    /// <summary>The first device makes the room, the others join, the first loads the match for all.</summary>
    private static bool Setup(List<Member> members, int minutes)
    {
        var host = members[0];
        foreach (var m in members)
            m.Network.Client.Connect(m.Network.Client.Nickname);
        if (!StepUntil(members, () => members.All(m => m.Network.Client.IsConnectedAndReady), 30))
            return false;
        host.Network.CreateRoom("Soak", new LumoRoomOptions { MaxPlayers = Seats, Properties = new MatchTerms("", minutes, 1500).ToProperties() });
        if (!StepUntil(members, () => host.Network.Client.InRoom, 30))
            return false;
        foreach (var m in members.Skip(1))
            m.Network.JoinRoom("Soak");
        if (!StepUntil(members, () => members.All(m => m.Network.Client.InRoom) && host.Network.Client.Room!.MemberCount == Devices, 30))
            return false;
        StepUntil(members, () => false, 2);
        host.Network.IsMessageQueueRunning = false;
        host.Network.LoadLevel(GameContent.MatchSceneIndex);
        return StepUntil(members, () => members.All(m => Match(m) is { player: LumoAvatar }), 60);
    }

    private static GameplayManager? Match(Member m) => m.Device.FindObjectOfType<GameplayManager>();

    /// <summary>Steps every device a 60 Hz frame at a time, in real time, until the condition holds or the seconds pass.</summary>
    private static bool StepUntil(List<Member> members, Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        double next = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
                return true;
            foreach (var m in members)
                m.Device.Step();
            // The schedule is kept as a running total, so a late frame is caught up rather than
            // pushing back those after it. If the first frame ends at 5 ms, the wait is 16.67 - 5
            // = 11.67 and the thread sleeps 11 ms; if it ends at 40 ms, the wait is negative and
            // the next frame starts at once.
            next += FrameMs;
            double wait = next - watch.Elapsed.TotalMilliseconds;
            if (wait > 1)
                Thread.Sleep((int)wait);
        }
        // Checked once more, so that a condition met by the very last step still counts.
        return condition();
    }

    private static (List<string> Samples, long Held, long Queued, long Buffered) Play(List<Member> members, ServerUnderTest server, int minutes)
    {
        var samples = new List<string>();
        long maxHeld = 0, maxQueued = 0, maxBuffered = 0;
        var watch = Stopwatch.StartNew();
        var nextSample = TimeSpan.Zero;
        // The upper limit: a 10-minute match gets 620 seconds. If it is not over by then, Play
        // still returns its figures and Report turns the run into a failure.
        var end = TimeSpan.FromMinutes(minutes) + TimeSpan.FromSeconds(20);
        var over = (TimeSpan?)null;
        // StepUntil calls this condition before each frame, so it also serves as the per-frame
        // hook for steering, sampling and tracking the maxima.
        StepUntil(members, () =>
        {
            // The computer steers the local riders too, so every member sends what a player would.
            foreach (var m in members)
            {
                // Looked up again every frame, since a rider may appear late; one already steered
                // by the computer does not match and is left alone.
                if (Match(m)?.player is LumoAvatar { player: { } rider } && rider.GetComponent<Player>() is { AI: false } player)
                    player.AI = true;
            }
            // The same stats line may be read over many frames, which does no harm to a maximum. A
            // line that does not match leaves the maxima as they are.
            if (StatsHeld().Match(server.LastStats) is { Success: true } s)
            {
                maxHeld = Math.Max(maxHeld, long.Parse(s.Groups[1].Value, CultureInfo.InvariantCulture));
                maxQueued = Math.Max(maxQueued, long.Parse(s.Groups[2].Value, CultureInfo.InvariantCulture));
                maxBuffered = Math.Max(maxBuffered, long.Parse(s.Groups[3].Value, CultureInfo.InvariantCulture));
            }
            if (watch.Elapsed >= nextSample)
            {
                // Moves on from the planned time and not from the current one, so samples fall due
                // at 0, 30, 60 seconds and so on without drifting.
                nextSample += TimeSpan.FromSeconds(SampleSeconds);
                var gm = Match(members[0]);
                samples.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{watch.Elapsed.TotalMinutes,5:F1} min: server RSS {server.RssMb:F0} MB, match clock {gm?.time ?? 0:F0} s, score {gm?.player_Goals}:{gm?.rival_Goals}, bench heap {GC.GetTotalMemory(false) / 1048576.0:F0} MB"));
                Console.WriteLine("  " + samples[^1]);
            }
            // The time is noted once, when every device reports the end; a device with no
            // GameplayManager compares as null and counts as not over.
            if (over is null && members.All(m => Match(m)?.isTimeOver == true))
                over = watch.Elapsed;
            // A few seconds past the end, so the last calls are in.
            return over is { } at && watch.Elapsed - at > TimeSpan.FromSeconds(5);
        }, end.TotalSeconds);
        return (samples, maxHeld, maxQueued, maxBuffered);
    }

    /// <summary>No device steps any more; what is still on the lines is taken in and written down.</summary>
    private static void Freeze(List<Member> members)
    {
        var events = new List<TransportEvent>();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(DrainSeconds))
        {
            foreach (var m in members)
            {
                // Poll adds to the list it is given. The events themselves are thrown away here,
                // because the ledger has already noted the calls in them.
                events.Clear();
                m.Ledger.Poll(events);
            }
            Thread.Sleep(5);
        }
    }

    private static int Report(List<Member> members, ServerUnderTest server, List<string> samples, long held, long queued, long buffered)
    {
        int faults = 0;
        long checkedCalls = 0;
        int hostActor = members[0].Ledger.Actor;
        // One ledger that saw a host change is enough to stop treating the first member as the
        // host throughout.
        bool hostMoved = members.Any(m => m.Ledger.HostChanges > 0);
        // Every ordered pair is checked, since calls from A to B and from B to A are separate
        // streams: four members give 12 pairs.
        foreach (var sender in members)
        {
            foreach (var receiver in members.Where(r => r != sender))
            {
                // Calls addressed to the host are expected at the first member alone, and only if
                // the host never changed.
                bool toHost = !hostMoved && receiver.Ledger.Actor == hostActor;
                var expected = sender.Ledger.Sent.Where(e => e.Call.Target != RpcTarget.ToHost || toHost).ToList();
                var got = receiver.Ledger.Received.Where(e => e.Call.Sender == sender.Ledger.Actor).ToList();
                // Counts deliveries, not calls: one call that reaches three members adds three.
                checkedCalls += got.Count;
                string? fault = Compare(expected, got, receiver.Ledger.JoinedAtUs);
                if (fault is null)
                    continue;
                faults++;
                Console.WriteLine($"  FAULT from actor {sender.Ledger.Actor} to actor {receiver.Ledger.Actor}: {fault}");
            }
        }
        var gm = Match(members[0]);
        var logs = server.TakeLog();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: match over {gm?.isTimeOver}, {gm?.winner}; {members.Sum(m => m.Ledger.Sent.Count)} calls sent, {checkedCalls} deliveries checked, {faults} pairs with a missing, doubled or reordered call"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: lines: {string.Join(", ", members.Select(m => $"{m.Line.ToServer.Dropped + m.Line.ToClient.Dropped} of {m.Line.ToServer.Forwarded + m.Line.ToClient.Forwarded + m.Line.ToServer.Dropped + m.Line.ToClient.Dropped} datagrams lost"))}; resumes {members.Sum(m => m.Ledger.Resumes)}; host changes seen {members.Sum(m => m.Ledger.HostChanges)}"));
        Console.WriteLine($"soak: server held at most {held} KB of resume history, {queued} KB waiting to be sent, {buffered} KB in room buffers; RSS {server.RssMb:F0} MB at the end");
        Console.WriteLine($"soak: server log: {logs.Count} lines{(logs.Count > 0 ? ":" : "")}");
        foreach (var line in logs.Take(20))
            Console.WriteLine("    " + line);
        foreach (var m in members)
        {
            var errors = m.Device.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
            Console.WriteLine($"soak: {m.Device.Name} (actor {m.Ledger.Actor}): {m.Ledger.Sent.Count} calls sent, {m.Ledger.Received.Count} received, {errors.Count} error lines{(errors.Count > 0 ? $", first: {errors[0].Text}" : "")}");
        }
        return faults == 0 && gm?.isTimeOver == true ? 0 : 1;
    }

    /// <summary>
    /// What arrived must be exactly the sender's calls from some point on, to the last; that point
    /// may lie before the receiver joined (calls already on their way) but not after it.
    /// </summary>
    private static string? Compare(List<CallLedger.Entry> sent, List<CallLedger.Entry> got, long joinedAtUs)
    {
        // The calls that arrived are lined up with the end of the sent list. With 100 sent and 97
        // received, start is 3 and got[0] must equal sent[3]. A call lost in the middle shifts the
        // earlier ones: of calls 1 to 4, receiving 1, 2, 4 compares 1 with 2 and fails.
        int start = sent.Count - got.Count;
        if (start < 0)
            return $"{got.Count} arrived of {sent.Count} sent: some twice";
        for (int i = 0; i < got.Count; i++)
        {
            // The sender is made equal first, as Report has already picked the received calls by
            // sender; the rest of the call has to match.
            if (!got[i].Call.Equals(sent[start + i].Call with { Sender = got[i].Call.Sender }))
                return $"call {start + i} of {sent.Count} (op {sent[start + i].Call.Op}) does not match what arrived in its place (op {got[i].Call.Op}): lost, doubled or out of order";
        }
        // Skipped calls are allowed only if sent before the join. If the first call after it has
        // index 2, a start of 2 passes and a start of 3 means one was lost. With no call after the
        // join the index is -1 and nothing is reported.
        int firstAfterJoin = sent.FindIndex(e => e.AtUs >= joinedAtUs);
        if (firstAfterJoin >= 0 && start > firstAfterJoin)
            return $"{start - firstAfterJoin} calls sent after the receiver joined never arrived";
        return null;
    }

    /// <summary>
    /// The groups are read by position in Play: held, queued, buffered. The pattern has to follow
    /// the wording of the server's stats line.
    /// </summary>
    [GeneratedRegex(@"held (\d+) KB of resume history, (\d+) KB waiting to be sent, (\d+) KB in room buffers")]
    private static partial Regex StatsHeld();
}
