using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Polo.Game.Net;
using Polo.Net;
using Polo.Net.Client;
using Polo.Net.Protocol;

namespace Polo.Bench.Attacks;

/// <summary>
/// The attacks a hostile player or a careless client could make on a room server, each as the
/// faults were first seen: what it sets up, then what it does for the attack's time. Attackers
/// come from loopback addresses of their own (127.0.0.0/8 all reaches the server), the setup from
/// others, sixteen clients to an address, so the server's per-address limit stands as it would.
/// </summary>
public static partial class AttackModes
{
    private static readonly byte SendTime = RemoteCalls.Catalogue.IdOf(RemoteCalls.SendTime);
    private static readonly byte SendReward = RemoteCalls.Catalogue.IdOf(RemoteCalls.SendReward);
    private static readonly byte SendTeamGoals = RemoteCalls.Catalogue.IdOf(RemoteCalls.SendTeamGoals);
    private static readonly byte SendWinner = RemoteCalls.Catalogue.IdOf(RemoteCalls.SendWinner);
    private static readonly byte IncreasePlayerGoal = RemoteCalls.Catalogue.IdOf(RemoteCalls.IncreasePlayerGoal);
    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.66");

    public static IReadOnlyList<string> Names { get; } = ["lobby", "history", "bigmessage", "forge", "flood", "logspam", "names", "slots", "longlist", "steerer", "tickets", "files"];

    public static AttackPlan Plan(string name, ServerUnderTest server, Crowd crowd, VictimRoom victim, string[] args) => name switch
    {
        "longlist" => LongList(server, crowd, ListRooms(args)),
        "steerer" => Steerer(server, crowd),
        "tickets" => Tickets(crowd),
        "files" => Files(),
        "lobby" => Lobby(server, crowd),
        "history" => History(server, crowd),
        "bigmessage" => BigMessage(server),
        "forge" => Forge(server, crowd, victim),
        "flood" => Flood(server, crowd),
        "logspam" => LogSpam(server, crowd),
        "names" => ForgedNames(server, crowd),
        "slots" => Slots(server, crowd),
        _ => throw new ArgumentException($"no attack '{name}'; there are: {string.Join(", ", Names)}"),
    };

    // The largest call the game's protocol lets through: a winner text of 512 characters of four bytes each, 2 KB.
    // (Calls of 7.7 KB, fifteen such texts, are now refused: no operation takes them.)
    private static NetValue Biggest() => NetValue.Of(string.Concat(Enumerable.Repeat("🐎", 256)));

    private static AttackPlan Lobby(ServerUnderTest server, Crowd crowd) => new("lobby",
        "255 rooms; one connection asks for the lobby 1,900 times a second and never reads an answer",
        () =>
        {
            var hosts = Enumerable.Range(0, 255).Select(i => crowd.Add(server, Crowd.Spread(1, i), $"h{i}")).ToList();
            crowd.Until(() => hosts.All(h => h.IsConnectedAndReady));
            crowd.With(() =>
            {
                for (int i = 0; i < hosts.Count; i++)
                    hosts[i].CreateRoom(new RoomOptions { Name = $"Room{i}", MaxMembers = 4 });
            });
            crowd.Until(() => hosts.All(h => h.InRoom));
        },
        time =>
        {
            long asked = 0;
            int connections = 0;
            var reasons = new List<string>();
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < time)
            {
                using var raw = new RawAttacker(Attacker);
                if (!raw.Greet(server, "asker"))
                    break;
                connections++;
                raw.Deaf = true;
                var listenAt = watch.Elapsed + TimeSpan.FromSeconds(1);
                while (watch.Elapsed < time && !raw.Closed)
                {
                    // 1,900 a second, unreliable, so the asker's own window never holds it back.
                    while (asked < watch.Elapsed.TotalMilliseconds * 1.9)
                    {
                        raw.Send(new JoinLobby(), DeliveryMethod.Unreliable);
                        raw.Send(new LeaveLobby(), DeliveryMethod.Unreliable);
                        asked += 2;
                    }
                    raw.Update();
                    // Once a second it listens for a moment, to learn whether it was cut.
                    if (watch.Elapsed > listenAt)
                    {
                        raw.Deaf = false;
                        raw.UpdateUntil(() => raw.Closed, 30);
                        raw.Deaf = true;
                        listenAt = watch.Elapsed + TimeSpan.FromSeconds(1);
                    }
                    Thread.Sleep(1);
                }
                if (raw.Closed)
                    reasons.Add(raw.Reason);
            }
            return $"{asked:N0} lobby requests ({asked / time.TotalSeconds:N0} a second) on {connections} connection(s) in turn; closed {reasons.Count} time(s){Why(reasons)}";
        });

    private static AttackPlan History(ServerUnderTest server, Crowd crowd)
    {
        RoomClient? host = null;
        var members = new List<RawAttacker>();
        return new("history", "a room of 32: the host sends its largest calls (2 KB) 1,900 times a second to 31 members that never read",
            () =>
            {
                host = crowd.Add(server, Crowd.Spread(2, 0), "flooder");
                crowd.Until(() => host.IsConnectedAndReady);
                crowd.With(() => host.CreateRoom(new RoomOptions { Name = "Flood", MaxMembers = 32 }));
                crowd.Until(() => host.InRoom);
                for (int i = 0; i < 31; i++)
                {
                    var m = new RawAttacker(Crowd.Spread(2, 16 + i));
                    if (!m.Greet(server, $"deaf{i}"))
                        continue;
                    m.Send(new JoinRoom("Flood"));
                    if (m.UpdateUntil(() => m.Received.Any(r => r is RoomJoined)))
                        members.Add(m);
                    m.Deaf = true;
                }
            },
            time =>
            {
                var big = Biggest();
                long sent = 0;
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < time)
                {
                    crowd.With(() =>
                    {
                        while (host!.InRoom && sent < watch.Elapsed.TotalMilliseconds * 1.9)
                        {
                            host.SendRpc(1, SendWinner, RpcTarget.ToOthers, big);
                            sent++;
                        }
                    });
                    foreach (var m in members)
                        m.Update();
                    Thread.Sleep(1);
                }
                foreach (var m in members)
                    m.Dispose();
                return $"{sent:N0} calls of 2 KB ({sent / time.TotalSeconds:N0} a second, {sent * 2.0 / 1024 / time.TotalSeconds:N1} MB/s before relaying to each) to {members.Count} members that read nothing";
            });
    }

    private static AttackPlan BigMessage(ServerUnderTest server) => new("bigmessage",
        "a 40 MB message, again and again on new connections",
        () => { },
        time =>
        {
            int tries = 0, refused = 0;
            var reasons = new List<string>();
            var watch = Stopwatch.StartNew();
            var huge = new byte[40 << 20];
            while (watch.Elapsed < time && tries < 10)
            {
                using var raw = new RawAttacker(Attacker);
                if (!raw.Greet(server, "big"))
                    break;
                tries++;
                raw.Send(huge);
                if (raw.UpdateUntil(() => raw.Closed, 10_000))
                {
                    refused++;
                    reasons.Add(raw.Reason);
                }
            }
            // The rest of the time the victim plays on beside what is left of it.
            if (watch.Elapsed < time)
                Thread.Sleep(time - watch.Elapsed);
            return $"{tries} messages of 40 MB; {refused} of them ended their connection{Why(reasons)}";
        });

    private static AttackPlan Forge(ServerUnderTest server, Crowd crowd, VictimRoom victim)
    {
        RoomClient? inside = null, forger = null, accomplice = null;
        var accompliceSaw = new List<int>();
        return new("forge", "a member of the victim room acts as its host (reward, time, score, goals, flags, scene, state and ownership of the host's objects); a host loads scene 999",
            () =>
            {
                inside = crowd.Add(server, Crowd.Spread(3, 0), "intruder");
                forger = crowd.Add(server, Crowd.Spread(3, 16), "forger");
                accomplice = crowd.Add(server, Crowd.Spread(3, 32), "accomplice");
                accomplice.SceneLoadRequested += accompliceSaw.Add;
                crowd.Until(() => inside.IsConnectedAndReady && forger.IsConnectedAndReady && accomplice.IsConnectedAndReady);
                crowd.With(() =>
                {
                    inside.JoinRoom(VictimRoom.Name);
                    forger.CreateRoom(new RoomOptions { Name = "Forge" });
                });
                crowd.Until(() => inside.InRoom && forger.InRoom);
                crowd.With(() => accomplice.JoinRoom("Forge"));
                crowd.Until(() => accomplice.InRoom);
                victim.TakeForeign();
            },
            time =>
            {
                long forged = 0;
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < time && inside!.InRoom)
                {
                    crowd.With(() =>
                    {
                        int self = inside.ActorNumber;
                        inside.SendRpc(1, SendReward, RpcTarget.ToAll, 1_000_000);
                        inside.SendRpc(1, SendTime, RpcTarget.ToOthersBuffered, float.NaN);
                        inside.SendRpc(1, SendTime, RpcTarget.ToOthersBuffered, float.PositiveInfinity);
                        inside.SendRpc(1, SendTeamGoals, RpcTarget.ToAll, 99, 0);
                        inside.SendRpc(1, IncreasePlayerGoal, RpcTarget.ToHost);
                        inside.SendState(1, new byte[8]);
                        inside.Send(new SetRoomFlags(false, false));
                        inside.Send(new LoadScene(self, 999));
                        inside.RequestOwnership(1);
                        forger!.LoadSceneForAll(999);
                        forger.LoadSceneForAll(-1);
                    });
                    forged += 11;
                    Thread.Sleep(20);
                }
                Thread.Sleep(500);
                long reached = victim.TakeForeign();
                int sceneLoads = crowd.With(() => accompliceSaw.Count);
                return $"{forged:N0} forged acts; reached the victim member: {reached}; scene loads the accomplice was told of: {sceneLoads}; the intruder is {(crowd.With(() => inside!.InRoom) ? "still in the room" : "out of it")}";
            });
    }

    private static string Why(List<string> reasons) =>
        reasons.Count == 0 ? "" : " (" + string.Join(", ", reasons.GroupBy(r => r).Select(g => $"{g.Count()}x \"{g.Key}\"")) + ")";
}
