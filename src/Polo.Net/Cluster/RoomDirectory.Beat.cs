using Polo.Net.Protocol;
using StackExchange.Redis;

namespace Polo.Net.Cluster;

// The heartbeat: renew this server, read the others.
public sealed partial class RoomDirectory
{
    private TimeSpan Lifetime => TimeSpan.FromMilliseconds(options.LifetimeMs);

    private string LifetimeArg => options.LifetimeMs.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private sealed record RegistrationData(string Record, string[] Names, HashEntry[] Visible);

    /// <summary>
    /// Copies names and listings into arrays, so rooms that change during the write do not disturb
    /// it. Clearing dirty here, before the write starts, lets a failed write set it again without
    /// being overwritten.
    /// </summary>
    private RegistrationData Registration()
    {
        var names = HeldNames.ToArray();
        var visible = names.Select(n => own[n]).Where(l => l.IsVisible)
            .Select(l => new HashEntry(l.Name, ListingText.Format(l))).ToArray();
        dirty = false;
        return new RegistrationData(Record(), names, visible);
    }

    /// <summary>The record and the visible list in one transaction, so a reader never sees one without the other.</summary>
    private async Task RegisterAsync(RegistrationData data)
    {
        try
        {
            var rooms = keys.Rooms(ServerId);
            var tx = db.CreateTransaction();
            // Read before it is written: a record that was gone means the directory forgot us.
            var existed = tx.KeyExistsAsync(keys.Server(ServerId));
            _ = tx.StringSetAsync(keys.Server(ServerId), data.Record, Lifetime);
            _ = tx.SetAddAsync(keys.Servers, ServerId);
            _ = tx.KeyDeleteAsync(rooms);
            if (data.Visible.Length > 0)
            {
                _ = tx.HashSetAsync(rooms, data.Visible);
                _ = tx.KeyExpireAsync(rooms, Lifetime);
            }
            await tx.ExecuteAsync().ConfigureAwait(false);
            Answered();
            bool wasThere = await existed.ConfigureAwait(false);
            Post(() =>
            {
                if (!wasThere && registered)
                    Forgotten();
                registered = true;
            });
            await HoldNamesAsync(data.Names).ConfigureAwait(false);
            await ReadServersAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed(e);
        }
        finally
        {
            Post(BeatDone);
        }
    }

    // Every record went at once, ours too: the others get a lifetime to register again.
    private void Forgotten() => keepPeersUntilMs = Now + options.LifetimeMs;

    // Found forgotten at a heartbeat: write it all again now rather than a beat later.
    private void RegisterAgain()
    {
        dirty = true;
        nextBeatMs = 0;
        Forgotten();
    }

    // Written once already: a record missing after that was forgotten, not new.
    private bool registered;

    private async Task BeatAsync(string record, string[] names)
    {
        try
        {
            // Only renews: a record that is gone means the directory forgot us (a restart, or beats
            // missed for a whole lifetime), and everything is written again.
            bool renewed = await db.StringSetAsync(keys.Server(ServerId), record, Lifetime, When.Exists).ConfigureAwait(false);
            Answered();
            if (!renewed)
            {
                Post(RegisterAgain);
                return;
            }
            var batch = db.CreateBatch();
            var expire = batch.KeyExpireAsync(keys.Rooms(ServerId), Lifetime);
            var add = batch.SetAddAsync(keys.Servers, ServerId);
            batch.Execute();
            await Task.WhenAll(expire, add).ConfigureAwait(false);
            await HoldNamesAsync(names).ConfigureAwait(false);
            await ReadServersAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed(e);
        }
        finally
        {
            Post(BeatDone);
        }
    }

    private async Task HoldNamesAsync(string[] names)
    {
        if (names.Length == 0)
            return;
        var result = await db.ScriptEvaluateAsync(Scripts.HoldNames, names.Select(n => (RedisKey)keys.Name(n)).ToArray(),
            [ServerId, LifetimeArg]).ConfigureAwait(false);
        // The script answers with positions counted from 1, so a 2 means names[1]; a null answer
        // counts as nothing lost.
        var lost = ((int[]?)result ?? []).Select(i => names[i - 1]).ToArray();
        if (lost.Length > 0)
            Post(() => OnNamesLost(lost));
    }

    private void OnNamesLost(string[] names)
    {
        foreach (var name in names)
        {
            if (!own.TryGetValue(name, out var listing) || !lostNames.Add(name))
                continue;
            Log($"room {NetText.Escape(name)}: another server took its name while the directory was away; it is no longer listed");
            if (listing.IsVisible)
                Publish(new RoomChange(ServerId, ++seq, name, null));
            namesLost.Add(name);
        }
    }

    // Rooms the server has not yet been told lost their name.
    private readonly List<string> namesLost = new();

    private async Task ReadServersAsync()
    {
        var ids = (await db.SetMembersAsync(keys.Servers).ConfigureAwait(false)).Select(v => v.ToString()).ToArray();
        // Our own record in the same read: written earlier in this beat, it is gone now only if the
        // directory forgot us meanwhile (a restart, a jump of its clock), and then the others'
        // missing records say nothing of their servers. Without it, a read just after such a wipe
        // dropped live servers' rooms before our next beat found us forgotten.
        var values = await db.StringGetAsync(ids.Append(ServerId).Select(id => (RedisKey)keys.Server(id)).ToArray()).ConfigureAwait(false);
        bool forgotten = values[ids.Length].IsNull;
        var live = new List<ServerRecord>();
        var foreign = new List<ServerRecord>();
        for (int i = 0; i < ids.Length; i++)
        {
            if (ServerRecord.TryParse(ids[i], values[i], out var record))
                (record.Protocol == options.Protocol ? live : foreign).Add(record);
            else if (values[i].IsNull)
                _ = Quietly(() => db.SetRemoveAsync(keys.Servers, ids[i]));
        }
        if (foreign.Count > 0)
            Post(() => TellForeign(foreign));
        Post(() =>
        {
            if (forgotten)
                RegisterAgain();
            var toRead = new List<ServerRecord>();
            view.UpdateLive(live, toRead, mayForget: Now >= keepPeersUntilMs);
            foreach (var record in toRead)
                _ = ReadRoomsAsync(record);
        });
    }

    // Told once per server: its rooms are left out of every list here, and nobody is sent to it.
    private readonly HashSet<string> toldForeign = new(StringComparer.Ordinal);

    private void TellForeign(List<ServerRecord> foreign)
    {
        foreach (var record in foreign)
        {
            if (toldForeign.Add(record.Id))
                Log($"server {record.Id} at {NetText.Escape(record.Address)} speaks protocol {NetText.Escape(record.Protocol)}, this one {options.Protocol}: its rooms are not listed here and no player is sent to it");
        }
    }

    private async Task ReadRoomsAsync(ServerRecord record)
    {
        List<RoomListing>? rooms = null;
        try
        {
            // The list with the record, in one transaction: a list read while its server's record is
            // gone (a directory that restarted, before the server registered again) is not its list.
            var tx = db.CreateTransaction();
            var stillThere = tx.KeyExistsAsync(keys.Server(record.Id));
            var read = tx.HashGetAllAsync(keys.Rooms(record.Id));
            await tx.ExecuteAsync().ConfigureAwait(false);
            var entries = await read.ConfigureAwait(false);
            if (!await stillThere.ConfigureAwait(false))
                entries = null;
            rooms = entries is null ? null : new List<RoomListing>(entries.Length);
            foreach (var entry in entries ?? [])
            {
                if (ListingText.TryParse(entry.Name.ToString(), entry.Value, out var listing))
                    rooms!.Add(listing);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Read again at the next beat.
        }
        Post(() => view.ApplySnapshot(record.Id, record.Seq, rooms));
    }
}
