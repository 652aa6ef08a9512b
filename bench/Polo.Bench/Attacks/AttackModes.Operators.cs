using System.Diagnostics;
using System.Net;
using Polo.Net;
using Polo.Net.Client;
using Polo.Net.Protocol;

namespace Polo.Bench.Attacks;

// The attacks on what a sender may do and what an operator relies on: the message rate, the log, names, slots.
public static partial class AttackModes
{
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
}
