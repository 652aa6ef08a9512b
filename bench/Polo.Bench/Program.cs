using System.Diagnostics;
using BenchmarkDotNet.Running;
using Polo.Bench;
using Polo.Engine;

// "physics [steps]": a plain timed run that prints microseconds per step, next to the cost of a
// step of an empty world (the physics library's fixed cost per step on this machine).
// "rooms [R] [seconds] [driver threads] [managed] [sockets=N] [pin=K] [loop] [spectators=N [watched=K]]": R rooms of four on one
// Polo.Server process over UDP loopback (see RoomsLoad); managed gives the server .NET's sockets
// instead of its default direct calls, sockets=N is its --sockets, pin=K puts the server on the
// first K cores and the driver on the rest; loop has the server relay from its loop rather than as
// packets arrive; relay drives the bare LiteNetLib relay instead; calls=1
// sends one call per host frame instead of two.
// "match [N] [minutes=M] [team=K] [seed=S] [ai=A[:B]] [profile] [trace [from=T]]": N all-computer matches, headless and unpaced over the
// in-process room service (see MatchRun); ai= picks the computer riders of each side (classic or team, e.g. ai=team:classic;
// two styles swap ends every other match) and per-side figures follow; profile adds where the frames go, trace the ball and riders (MatchTrace).
// Anything else goes to BenchmarkDotNet (e.g. --filter '*PhysicsBench*').
if (args.Length > 0 && args[0] == "physics")
{
    var steps = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 10_000;
    using var field = new PhysicsField();
    // Timed in ten windows, each ending with a look at the ball: a world that lost it steps cheaper.
    var windows = new double[10];
    for (var w = 0; w < windows.Length; w++)
    {
        windows[w] = Time(field.Step, Math.Max(1, steps / windows.Length), warmSeconds: w == 0 ? 3 : 0);
        if (field.BallOutOfPlay() is { } where)
        {
            Console.WriteLine($"physics: the ball left the field in window {w + 1}: {where}; the figure would time a world without it");
            return 1;
        }
    }
    var perStep = windows.Average();
    using var empty = new Device(new DeviceOptions { Name = "empty" });
    var floor = Time(() => empty.Step(FrameTime.FixedStep), steps);
    Console.WriteLine($"physics: {perStep:F1} us/step ({steps} steps, {PhysicsField.RiderCount} riders, the ball in play at the end of each of {windows.Length} windows; an empty world takes {floor:F1} us/step)");
    return 0;
}

if (args.Length > 0 && args[0] == "rooms")
    return RoomsLoad.Run(args);

if (args.Length > 0 && args[0] == "match")
    return MatchRun.Run(args);

// "rooms-compare [R] [seconds]": Polo.Server and the bare relay side by side, with one and two calls per host frame.
if (args.Length > 0 && args[0] == "rooms-compare")
    return RoomsCompare.Run(args);

// "cluster [R] [seconds] [servers=N] [calls=1|2]": N Polo.Server processes behind one directory, with faults.
if (args.Length > 0 && args[0] == "cluster")
    return ClusterLoad.Run(args);

// "ops [base=N]": a redis-server and three servers with --admin on ports 23010-23023 (or from N): readiness, the directory
// frozen and thawed, and a drain on SIGTERM with a match in play (see OpsRun).
if (args.Length > 0 && args[0] == "ops")
    return OpsRun.Run(args);

// "attack NAME|all [seconds=N] [server=HOST:PORT pid=PID log=FILE]": attacks on a room server while a victim
// room of two plays on (see Attacks/AttackModes); the server's memory, its log and the victim's latency for each.
if (args.Length > 0 && args[0] == "attack")
    return Polo.Bench.Attacks.AttackRun.Run(args);

// "soak [minutes=M] [server=HOST:PORT pid=PID]": one match of four devices and computer riders over bad lines in
// real time; afterwards no call may be missing, doubled or out of order (see Soak/SoakRun).
if (args.Length > 0 && args[0] == "soak")
    return Polo.Bench.Soak.SoakRun.Run(args);

// "handover [minutes=M] [kill=S]": a match over UDP through Polo.Server whose host's process is killed
// S seconds in; this process is the member that stays and reports (see Handover).
if (args.Length > 0 && args[0] == "handover")
    return Handover.Run(args);

if (args.Length > 0 && args[0] == "handover-host")
    return Handover.Host(args);

// "feel [delay=80] [jitter=20] [loss=0.05] [minutes=3] [matches=3]": a host and a member, the member behind a bad line,
// in real time: the member's ball snaps, the host-member gap, how late hits arrive, swing calls per hit (see Feel/FeelRun).
if (args.Length > 0 && args[0] == "feel")
    return Polo.Bench.Feel.FeelRun.Run(args);

// The bare relay's own process, started by the rooms load.
if (args.Length > 0 && args[0] == "relay-server")
    return BareRelay.Serve(args);

BenchmarkSwitcher.FromAssembly(typeof(PhysicsBench).Assembly).Run(args);
return 0;

static double Time(Action step, int steps, double warmSeconds = 3)
{
    // Warm up for a few seconds, so the runtime has moved the hot code to its optimised tier.
    var warm = Stopwatch.StartNew();
    while (warm.Elapsed < TimeSpan.FromSeconds(warmSeconds)) step();
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < steps; i++) step();
    return watch.Elapsed.TotalMicroseconds / steps;
}
