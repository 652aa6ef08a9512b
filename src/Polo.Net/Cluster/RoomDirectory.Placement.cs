using System.Security.Cryptography;
using Polo.Net.Protocol;
using StackExchange.Redis;

namespace Polo.Net.Cluster;

// Where rooms are made and found, and the tickets that move a client to them.
public sealed partial class RoomDirectory
{
    /// <summary>
    /// A room moves to a less loaded server only when that one is at least this much (per mille)
    /// less loaded: servers about even keep their own creations, and spare the client a move.
    /// </summary>
    public const int PlacementSlackPermille = 50;

    public const int TicketLength = 32;

    /// <summary>
    /// What a room sent elsewhere is taken to add to that server's load until its next heartbeat
    /// says: a room of four on a server of two thousand connections. Keeps a burst of creations
    /// from all landing on the one server that looked emptiest.
    /// </summary>
    private const int RoomLoadGuessPermille = 2;

    private const string Unreachable = "the room directory cannot be reached; try again in a moment";

    /// <summary>
    /// Claims the room's name for the least-loaded live server: here, or another one, in which case
    /// the answer carries that server's address and a ticket to create the room there.
    /// </summary>
    public void Place(RoomOptions requested, Action<Placement> done)
    {
        string name = requested.Name;
        if (!IsReachable)
        {
            done(Placement.Refused(Unreachable));
            return;
        }
        if (own.ContainsKey(name) || view.Lists(name))
        {
            done(Placement.Refused(Exists(name)));
            return;
        }
        var target = view.LeastLoaded();
        bool here = loadPermille < ServerRecord.Full
            && (target is not { } t || t.LoadPermille + PlacementSlackPermille > loadPermille);
        if (here)
        {
            _ = ClaimHereAsync(name, done);
            return;
        }
        if (target is not { } elsewhere)
        {
            done(Placement.Refused("every server is full"));
            return;
        }
        view.AddExpectedLoad(elsewhere.Id, RoomLoadGuessPermille);
        _ = ClaimElsewhereAsync(elsewhere, requested, done);
    }

    private static string Exists(string name) => $"a room named {name} already exists";

    private async Task ClaimHereAsync(string name, Action<Placement> done)
    {
        Placement answer;
        try
        {
            answer = await db.StringSetAsync(keys.Name(name), ServerId, Lifetime, When.NotExists).ConfigureAwait(false)
                ? Placement.Here
                : Placement.Refused(Exists(name));
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed(e);
            answer = Placement.Refused(Unreachable);
        }
        Post(() => done(answer));
    }

    private async Task ClaimElsewhereAsync(ServerRecord target, RoomOptions requested, Action<Placement> done)
    {
        Placement answer;
        try
        {
            // Held for the ticket's life, so a ticket nobody uses frees it as it runs out; the server
            // that takes the ticket in holds the name from then on.
            var hold = TimeSpan.FromMilliseconds(options.TicketLifetimeMs);
            answer = !await db.StringSetAsync(keys.Name(requested.Name), target.Id, hold, When.NotExists).ConfigureAwait(false)
                ? Placement.Refused(Exists(requested.Name))
                : Placement.Elsewhere(target.Address, await IssueAsync(new TicketIntent(target.Id, requested.Name, requested)).ConfigureAwait(false));
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed(e);
            answer = Placement.Refused(Unreachable);
        }
        Post(() => done(answer));
    }

    /// <summary>
    /// Finds the server of a room that is not here; the answer carries a ticket to join it there, or
    /// with <paramref name="spectate"/> to watch it.
    /// </summary>
    public void Locate(string name, Action<Placement> done, bool spectate = false)
    {
        if (!IsReachable)
        {
            done(Placement.Refused(Unreachable));
            return;
        }
        _ = LocateAsync(name, view.Lists(name), spectate, done);
    }

    private static string Gone(string name) => $"room {name} is gone: its server has stopped";

    private async Task LocateAsync(string name, bool listed, bool spectate, Action<Placement> done)
    {
        Placement answer;
        try
        {
            string? owner = await db.StringGetAsync(keys.Name(name)).ConfigureAwait(false);
            // Our own name without a room here: it is being made, or has just closed. A name nobody
            // holds that is still listed belonged to a server that stopped, its listing not yet swept.
            answer = owner is null || owner == ServerId
                ? Placement.Refused(owner is null && listed ? Gone(name) : $"there is no room named {name}")
                : !ServerRecord.TryParse(owner, await db.StringGetAsync(keys.Server(owner)).ConfigureAwait(false), out var record)
                    ? Placement.Refused(Gone(name))
                    : record.Protocol != options.Protocol
                        ? Placement.Refused($"room {name} is on a server of another version of the game")
                        : Placement.Elsewhere(record.Address, await IssueAsync(new TicketIntent(owner, name, null, spectate)).ConfigureAwait(false));
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed(e);
            answer = Placement.Refused(Unreachable);
        }
        Post(() => done(answer));
    }

    private async Task<byte[]> IssueAsync(TicketIntent intent)
    {
        var ticket = RandomNumberGenerator.GetBytes(TicketLength);
        await db.StringSetAsync(keys.Ticket(intent.ServerId, ticket), intent.Format(), TimeSpan.FromMilliseconds(options.TicketLifetimeMs)).ConfigureAwait(false);
        return ticket;
    }

    private async Task<bool> HoldAsync(string name)
    {
        var lost = (RedisResult[]?)await db.ScriptEvaluateAsync(Scripts.HoldNames, [keys.Name(name)], [ServerId, options.LifetimeMs]).ConfigureAwait(false);
        return lost is not { Length: > 0 };
    }

    /// <summary>Takes a ticket in, once: null when it is unknown, used, expired or meant for another server.</summary>
    public void Redeem(byte[] ticket, Action<TicketIntent?> done)
    {
        if (ticket.Length != TicketLength)
        {
            done(null);
            return;
        }
        _ = RedeemAsync(ticket, done);
    }

    private async Task RedeemAsync(byte[] ticket, Action<TicketIntent?> done)
    {
        TicketIntent? intent = null;
        try
        {
            string? text = await db.StringGetDeleteAsync(keys.Ticket(ServerId, ticket)).ConfigureAwait(false);
            // The name was held only as long as the ticket: held now for as long as this server's own.
            if (TicketIntent.TryParse(text, out var parsed) && parsed.ServerId == ServerId
                && (parsed.Create is not { } create || await HoldAsync(create.Name).ConfigureAwait(false)))
                intent = parsed;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Refused like an unknown ticket; the client goes back where it came from.
            Failed(e);
        }
        Post(() => done(intent));
    }
}
