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
public static class AttackModes
{
    private static readonly byte SendTime = RemoteCalls.Catalogue.IdOf(RemoteCalls.SendTime);
    private static readonly byte SendReward = RemoteCalls.Catalogue.IdOf(RemoteCalls.SendReward);
    private static readonly byte SendTeamGoals = RemoteCalls.Catalogue.IdOf(RemoteCalls.SendTeamGoals);
    private static readonly byte SendWinner = RemoteCalls.Catalogue.IdOf(RemoteCalls.SendWinner);
    private static readonly byte IncreasePlayerGoal = RemoteCalls.Catalogue.IdOf(RemoteCalls.IncreasePlayerGoal);
    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.66");

    public static IReadOnlyList<string> Names { get; } = ["lobby", "history", "bigmessage", "forge", "flood", "logspam", "names", "slots"];

    public static AttackPlan Plan(string name, ServerUnderTest server, Crowd crowd, VictimRoom victim) => name switch
    {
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

    private static AttackPlan Flood(ServerUnderTest server, Crowd crowd)
    {
        RoomClient? sender = null, listener = null;
        long heard = 0;
        return new("flood", "a host sends reliable calls 5,000 times a second (the limit is 2,000), and starts again each time it is closed",
            () =>
            {
                sender = crowd.Add(server, Crowd.Spread(4, 0), "flood");
                listener = crowd.Add(server, Crowd.Spread(4, 16), "ear");
                listener.RpcReceived += e => { if (e.Sender != listener.ActorNumber) heard++; };
                crowd.Until(() => sender.IsConnectedAndReady && listener.IsConnectedAndReady);
            },
            time =>
            {
                long sent = 0;
                int closed = 0;
                var reasons = new List<string>();
                sender!.Disconnected += r => { closed++; reasons.Add(r); };
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < time)
                {
                    crowd.With(() =>
                    {
                        if (sender.State == ClientState.Disconnected)
                            sender.Connect("flood");
                        else if (sender.State == ClientState.Ready)
                            sender.CreateRoom(new RoomOptions { Name = $"Rate{closed}" });
                        if (listener!.State == ClientState.Ready && sender.InRoom)
                            listener.JoinRoom(sender.Room!.Name);
                        if (sender.InRoom && listener.InRoom && listener.Room!.Name == sender.Room!.Name)
                        {
                            for (int i = 0; i < 5; i++)
                                sender.SendRpc(1, SendTeamGoals, RpcTarget.ToOthers, i, i);
                            sent += 5;
                        }
                        if (listener.InRoom && !sender.InRoom)
                            listener.LeaveRoom();
                    });
                    Thread.Sleep(1);
                }
                return $"{sent:N0} calls the sender made while it was in a room; {heard:N0} reached the listener; the sender was told it was closed {closed} time(s){Why(reasons)}";
            });
    }

    private static AttackPlan LogSpam(ServerUnderTest server, Crowd crowd)
    {
        RoomClient? host = null, member = null;
        return new("logspam", "refused acts 1,900 times a second, refused spawns, connect-and-leave cycles, junk packets",
            () =>
            {
                host = crowd.Add(server, Crowd.Spread(5, 0), "spam-host");
                member = crowd.Add(server, Crowd.Spread(5, 16), "spammer");
                crowd.Until(() => host.IsConnectedAndReady && member.IsConnectedAndReady);
                crowd.With(() => host.CreateRoom(new RoomOptions { Name = "Spam" }));
                crowd.Until(() => host.InRoom);
                crowd.With(() => member.JoinRoom("Spam"));
                crowd.Until(() => member.InRoom);
            },
            time =>
            {
                long refused = 0, spawns = 0, cycles = 0, junk = 0;
                var watch = Stopwatch.StartNew();
                int address = 0;
                while (watch.Elapsed < time)
                {
                    crowd.With(() =>
                    {
                        if (member!.State == ClientState.Ready)
                            member.JoinRoom("Spam");
                        if (!member.InRoom)
                            return;
                        for (; refused < watch.Elapsed.TotalMilliseconds * 1.9; refused++)
                            member.Send(new SetRoomFlags(false, false));
                        // Someone else's id range: a bad packet, and after eight the connection goes.
                        if (spawns % 400 == 0)
                            member.Send(new Spawn(member.ActorNumber, NetObjectIds.Spawned(host!.ActorNumber, 1 + (int)spawns), "LumoPrefab/Ball", default, default));
                        spawns++;
                    });
                    if (watch.ElapsedMilliseconds / 50 > cycles)
                    {
                        // Connect, greet, go: a new connection each time, from addresses in turn.
                        using var raw = new RawAttacker(Crowd.Spread(6, address++ % 256));
                        if (raw.Greet(server, "cycler"))
                        {
                            raw.Send([0xEE, 0x01]);
                            junk++;
                            raw.Update();
                        }
                        cycles++;
                    }
                    if (member!.State == ClientState.Disconnected)
                        crowd.With(() => member.Connect("spammer"));
                    Thread.Sleep(10);
                }
                return $"{refused:N0} refused acts ({refused / time.TotalSeconds:N0} a second), {spawns / 400 + 1} spawns in another's range, {cycles:N0} connect-and-go cycles with {junk:N0} junk packets";
            });
    }

    private static AttackPlan ForgedNames(ServerUnderTest server, Crowd crowd)
    {
        RoomClient? member = null;
        // Just short enough for a nickname (32 characters with "Eve" and the newline).
        const string forged = "12:00:00 room Victim: closed";
        return new("names", "nicknames and room names that hold a newline and a whole forged log line",
            () =>
            {
                member = crowd.Add(server, Crowd.Spread(7, 0), "namer");
                crowd.Until(() => member.IsConnectedAndReady);
            },
            time =>
            {
                int hellos = 0, refused = 0;
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < time)
                {
                    using var raw = new RawAttacker(Crowd.Spread(8, hellos % 256));
                    raw.Connect(server);
                    if (raw.UpdateUntil(() => raw.IsConnected, 2000))
                    {
                        raw.Send(new Hello(MessageCodec.ProtocolVersion, "Eve\n" + forged));
                        hellos++;
                        if (raw.UpdateUntil(() => raw.Closed, 2000))
                            refused++;
                    }
                    crowd.With(() =>
                    {
                        member!.Send(new SetNickname("Eve\n" + forged));
                        member.Send(new CreateRoom(new RoomOptions { Name = "Cup\n" + forged }));
                    });
                    Thread.Sleep(20);
                }
                var forgedLines = server.PeekLog();
                return $"{hellos} hellos with a forged line in the nickname, {refused} refused; log lines that begin as the forged one: {forgedLines.Count(l => l.StartsWith(forged, StringComparison.Ordinal))}";
            });
    }

    private static AttackPlan Slots(ServerUnderTest server, Crowd crowd) => new("slots",
        "one address opens 1,024 connections and leaves them idle; then a player from elsewhere comes",
        () => { },
        time =>
        {
            var hoard = Enumerable.Range(0, 1024).Select(_ => new RawAttacker(Attacker)).ToList();
            foreach (var raw in hoard)
                raw.Connect(server);
            var watch = Stopwatch.StartNew();
            while (watch.ElapsedMilliseconds < 3000)
            {
                foreach (var raw in hoard)
                    raw.Update();
                Thread.Sleep(5);
            }
            foreach (var raw in hoard)
            {
                if (raw.IsConnected)
                    raw.Send(new Hello(MessageCodec.ProtocolVersion, "idle"));
            }
            var player = crowd.Add(server, IPAddress.Parse("127.0.9.1"), "player");
            var joined = Stopwatch.StartNew();
            bool came = false;
            while (watch.Elapsed < time)
            {
                foreach (var raw in hoard)
                    raw.Update();
                if (!came && crowd.With(() => player.IsConnectedAndReady))
                {
                    came = true;
                    joined.Stop();
                }
                Thread.Sleep(20);
            }
            int held = hoard.Count(r => r.IsConnected && !r.Closed);
            var why = hoard.Where(r => r.Closed).Select(r => r.Reason).ToList();
            foreach (var raw in hoard)
                raw.Dispose();
            return $"1,024 connections from one address: {held} held at the end{Why(why)}; a player from another address {(came ? $"was in after {joined.ElapsedMilliseconds} ms" : "never got in")}";
        });

    private static string Why(List<string> reasons) =>
        reasons.Count == 0 ? "" : " (" + string.Join(", ", reasons.GroupBy(r => r).Select(g => $"{g.Count()}x \"{g.Key}\"")) + ")";
}
