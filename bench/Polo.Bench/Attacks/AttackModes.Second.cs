using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Polo.Game.Net;
using Polo.Net.Client;
using Polo.Net.Protocol;

namespace Polo.Bench.Attacks;

// The second round: a room list longer than one message, calls on another member's rider, tickets
// that hold names, and files that are not files.
public static partial class AttackModes
{
    private static readonly byte GetTeam = RemoteCalls.Catalogue.IdOf(RemoteCalls.GetTeam);
    private static readonly byte Hit = RemoteCalls.Catalogue.IdOf(RemoteCalls.Hit);

    /// <summary>Rooms the long list is made of: every room the server takes beside the victim's, or rooms=N.</summary>
    private static int ListRooms(string[] args) =>
        int.TryParse(ServerUnderTest.Setting(args, "rooms"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 255;

    private static AttackPlan LongList(ServerUnderTest server, Crowd crowd, int rooms)
    {
        var hosts = new List<RoomClient>();
        int made = 0;
        return new("longlist", $"{rooms} rooms of 64-character names (a list of about {rooms * 70 / 1024} KB, one message takes 8 KB); a new lobby member every 100 ms takes it in",
            () =>
            {
                hosts.AddRange(Enumerable.Range(0, rooms).Select(i => crowd.Add(server, Crowd.Spread(9 + i / 4000, i % 4000), $"lister{i}")));
                crowd.Until(() => hosts.All(h => h.IsConnectedAndReady), 120_000);
                crowd.With(() =>
                {
                    for (int i = 0; i < hosts.Count; i++)
                        hosts[i].CreateRoom(new RoomOptions { Name = i.ToString("D4", CultureInfo.InvariantCulture) + new string('r', 60), MaxMembers = 4 });
                });
                crowd.Until(() => hosts.All(h => h.InRoom || h.State == ClientState.Disconnected), 120_000);
                made = crowd.With(() => hosts.Count(h => h.InRoom));
            },
            time =>
            {
                var seen = new List<int>();
                int readers = 0;
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < time)
                {
                    var reader = crowd.Add(server, Crowd.Spread(12, readers % 4000), $"reader{readers}");
                    readers++;
                    if (crowd.Until(() => reader.IsConnectedAndReady, 5000))
                    {
                        crowd.With(reader.JoinLobby);
                        crowd.Until(() => reader.Rooms.Count >= made || reader.State == ClientState.Disconnected, 5000);
                        seen.Add(crowd.With(() => reader.Rooms.Count));
                    }
                    crowd.With(reader.Disconnect);
                    Thread.Sleep(100);
                }
                int whole = seen.Count(n => n >= made);
                return $"{made} rooms made; {readers} lobby members, {whole} of them got the whole list (fewest rooms seen {(seen.Count > 0 ? seen.Min() : 0)}); "
                    + $"the server process is {(double.IsNaN(server.RssMb) ? "GONE" : "alive")}";
            });
    }

    private static AttackPlan Steerer(ServerUnderTest server, Crowd crowd)
    {
        RoomClient? host = null, owner = null, meddler = null;
        int rider = 0;
        long fromOwner = 0, fromMeddler = 0, hitsSeen = 0;
        return new("steerer", "a third member asks the host for a team on another member's rider (RPC_GetTeam) and swings for it (RPC_Hit), 50 times a second",
            () =>
            {
                host = crowd.Add(server, Crowd.Spread(13, 0), "team-host");
                owner = crowd.Add(server, Crowd.Spread(13, 16), "owner");
                meddler = crowd.Add(server, Crowd.Spread(13, 32), "meddler");
                crowd.Until(() => host.IsConnectedAndReady && owner.IsConnectedAndReady && meddler.IsConnectedAndReady);
                host.RpcReceived += e =>
                {
                    if (e.Op != GetTeam || e.ObjectId != rider)
                        return;
                    if (e.Sender == owner.ActorNumber)
                        fromOwner++;
                    else
                        fromMeddler++;
                };
                owner.RpcReceived += e => { if (e.Op == Hit && e.ObjectId == rider) hitsSeen++; };
                crowd.With(() => host.CreateRoom(new RoomOptions { Name = "Teams", MaxMembers = 4 }));
                crowd.Until(() => host.InRoom);
                crowd.With(() => owner.JoinRoom("Teams"));
                crowd.Until(() => owner.InRoom);
                crowd.With(() => meddler.JoinRoom("Teams"));
                crowd.Until(() => meddler.InRoom);
                // The seat's own ask on spawn, which has to keep working.
                crowd.With(() =>
                {
                    rider = owner.Spawn(Polo.Game.Riders.LumoAvatar.PlayerOneTemplate, Vector3.Zero, Quaternion.Identity);
                    owner.SendRpc(rider, GetTeam, RpcTarget.ToHost);
                });
            },
            time =>
            {
                long sent = 0;
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < time && crowd.With(() => meddler!.InRoom))
                {
                    crowd.With(() =>
                    {
                        meddler!.SendRpc(rider, GetTeam, RpcTarget.ToHost);
                        meddler.SendRpc(rider, Hit, RpcTarget.ToAll);
                    });
                    sent += 2;
                    Thread.Sleep(20);
                }
                Thread.Sleep(500);
                return crowd.With(() => $"{sent:N0} calls on another member's rider; team requests that reached the host from the meddler: {fromMeddler}, swings the rider's owner saw: {hitsSeen}; "
                    + $"the owner's own request reached the host: {(fromOwner == 1 ? "yes" : $"{fromOwner} times")}");
            });
    }

    private static AttackPlan Tickets(Crowd crowd)
    {
        var cluster = new TwoServerCluster();
        RoomClient? honest = null;
        return new("tickets", "on a cluster of its own (a redis-server, a busy Polo.Server and an idle one): one line on the busy server asks for rooms, each placed on the idle one, as fast as it is answered, and never goes to make them",
            () =>
            {
                cluster.Start(crowd);
                honest = crowd.Add(cluster.Idle, Crowd.Spread(14, 0), "honest");
                crowd.Until(() => honest.IsConnectedAndReady);
            },
            time =>
            {
                using var line = new RawAttacker(Attacker);
                if (!line.Greet(cluster.Busy, "hoarder"))
                    return "the hoarder was not let in";
                int asked = 0, redirected = 0, refused = 0;
                var watch = Stopwatch.StartNew();
                long lastRedirectMs = 0;
                while (watch.Elapsed < time)
                {
                    line.Send(new CreateRoom(new RoomOptions { Name = $"Hoard{asked}" }));
                    asked++;
                    line.UpdateUntil(() => line.Received.Count(m => m is Redirect or OperationFailed) >= asked, 2000);
                    if (line.Received.LastOrDefault(m => m is Redirect or OperationFailed) is Redirect)
                    {
                        redirected++;
                        lastRedirectMs = watch.ElapsedMilliseconds;
                    }
                    else
                    {
                        refused++;
                    }
                    Thread.Sleep(5);
                }
                // Once the last ticket has run out unused, the first name asked for is anyone's.
                var ticketMs = (int)TimeSpan.FromSeconds(10).TotalMilliseconds;
                Thread.Sleep((int)Math.Max(0, lastRedirectMs + ticketMs + 500 - watch.ElapsedMilliseconds));
                var outcome = new List<string>();
                honest!.CreatedRoom += () => outcome.Add("made");
                honest.CreateRoomFailed += why => outcome.Add(why);
                crowd.With(() => honest.CreateRoom(new RoomOptions { Name = "Hoard0" }));
                crowd.Until(() => outcome.Count > 0, 5000);
                int busyLog = cluster.Busy.TakeLog().Count;
                cluster.Dispose();
                return $"{asked:N0} creates: {redirected} given a ticket, {refused} refused; afterwards an honest create of the first name: {(outcome.Count > 0 ? outcome[0] : "no answer")}; "
                    + $"the busy server logged {busyLog} lines";
            });
    }

    private static AttackPlan Files() => new("files",
        "Polo.Server started with its protocol file a pipe with no writer, a link to /dev/zero, and a 2 MB file",
        () => { },
        time =>
        {
            var folder = Directory.CreateTempSubdirectory("polo-attack-files-").FullName;
            try
            {
                var pipe = Path.Combine(folder, "pipe.json");
                Process.Start("mkfifo", [pipe]).WaitForExit();
                var zero = Path.Combine(folder, "zero.json");
                File.CreateSymbolicLink(zero, "/dev/zero");
                var large = Path.Combine(folder, "large.json");
                File.WriteAllText(large, new string(' ', 2 << 20));
                var watch = Stopwatch.StartNew();
                var results = new[] { ("pipe", pipe), ("/dev/zero", zero), ("2 MB", large) }.Select(f => $"{f.Item1}: {StartWithProtocol(f.Item2)}").ToList();
                // The rest of the time the victim plays on beside it.
                if (watch.Elapsed < time)
                    Thread.Sleep(time - watch.Elapsed);
                return string.Join("; ", results);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        });

    private static string StartWithProtocol(string path)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Polo.Server.dll"), "--bind", "127.0.0.1", "--port", RoomsLoad.FreePort().ToString(CultureInfo.InvariantCulture), "--protocol", path })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start Polo.Server");
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        long peakKb = 0;
        while (!process.HasExited && watch.ElapsedMilliseconds < 10_000)
        {
            peakKb = Math.Max(peakKb, ServerUnderTest.RssKb(process.Id) ?? 0);
            Thread.Sleep(20);
        }
        if (!process.HasExited)
        {
            process.Kill();
            return $"STILL RUNNING after 10 s, {peakKb / 1024} MB";
        }
        var said = error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return $"exit {process.ExitCode} after {watch.ElapsedMilliseconds} ms, at most {peakKb / 1024} MB, {said.Length} line(s): \"{said.FirstOrDefault()}\"";
    }
}
