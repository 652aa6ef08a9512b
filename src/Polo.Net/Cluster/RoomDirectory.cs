using System.Collections.Concurrent;
using Polo.Net.Protocol;
using StackExchange.Redis;

namespace Polo.Net.Cluster;

/// <summary>
/// A room server's link to the cluster's directory (a Redis-protocol store). It registers the
/// server and its visible rooms with a heartbeat that expires, claims room names cluster-wide,
/// follows the other servers' rooms on the change channel, places new rooms, and issues and redeems
/// join tickets. Directory calls run in the background; their results are applied inside
/// <see cref="Pump"/>, on the room server's loop, so the server stays single-threaded. A directory
/// that goes away stops nothing: the server keeps its rooms, the client library reconnects with a
/// growing delay, and the next heartbeat that finds the server's record gone registers it all again.
/// </summary>
public sealed partial class RoomDirectory : IDisposable
{
    private readonly DirectoryOptions options;
    private readonly DirectoryKeys keys;
    private readonly ConnectionMultiplexer redis;
    private readonly IDatabase db;
    private readonly ClusterView view;
    private readonly ConcurrentQueue<Action> arrived = new();

    // This server's rooms, hidden ones included: their names are claimed too.
    private readonly Dictionary<string, RoomListing> own = new(StringComparer.Ordinal);
    // Rooms whose name another server took while the directory was away: they run on, unlisted.
    private readonly HashSet<string> lostNames = new(StringComparer.Ordinal);

    // The names this server claims: its rooms', less those another server took while the directory was away.
    private IEnumerable<string> HeldNames => own.Keys.Where(n => !lostNames.Contains(n));
    private long seq;
    private bool dirty = true;
    private bool beatInFlight;
    // Names of rooms closed while a heartbeat was out: that beat may claim them again after a release,
    // which would hold a free name for a whole lifetime, so they are released when it is back.
    private readonly List<string> releaseAfterBeat = new();
    private long nextBeatMs;
    private int loadPermille;
    // When the directory has forgotten this server too (a restart, its clock jumping forward, an outage
    // longer than a lifetime), every record went at once: the others get a lifetime to register again
    // before their rooms are dropped. Otherwise a record that is gone expired on its own, and its
    // server's rooms go at once.
    private long keepPeersUntilMs;

    public RoomDirectory(DirectoryOptions options)
    {
        if (options.PublicAddress.Contains('|'))
            throw new ArgumentException("the public address may not hold '|'", nameof(options));
        this.options = options;
        lastAnswerMs = Now;
        keys = new DirectoryKeys(options.KeyPrefix);
        view = new ClusterView(options.ServerId);
        var config = ConfigurationOptions.Parse(options.Endpoint);
        Where = string.Join(",", config.EndPoints.Select(HostAndPort));
        password = config.Password;
        // Start and stay up without the directory; it is retried in the background.
        config.AbortOnConnectFail = false;
        config.BacklogPolicy = BacklogPolicy.FailFast;
        config.ReconnectRetryPolicy = new ExponentialRetry(options.RetryFirstDelayMs, options.RetryMaxDelayMs);
        config.ConnectTimeout = options.CommandTimeoutMs;
        config.AsyncTimeout = options.CommandTimeoutMs;
        config.SyncTimeout = options.CommandTimeoutMs;
        // The library looks for timed-out calls at its heartbeat: often enough that a hung directory shows within a timeout and a half.
        config.HeartbeatInterval = TimeSpan.FromMilliseconds(Math.Clamp(options.CommandTimeoutMs / 2, 50, 1000));
        config.ClientName = "polo-" + options.ServerId;
        if (options.Tunnel is { } tunnel)
            config.Tunnel = tunnel;
        // The one place the library tells why a try that never connected was refused.
        config.LoggerFactory = new LoginRefusalWatch(refusal => Post(() => TellLoginRefused(refusal)));
        redis = ConnectionMultiplexer.Connect(config);
        db = redis.GetDatabase();
        redis.ConnectionFailed += (_, e) => Post(() => OnLost(e));
        redis.ConnectionRestored += (_, e) => Post(() => OnRestored(e));
        _ = SubscribeAsync();
    }

    // Until the first subscribe goes through, each heartbeat tries again.
    private volatile bool subscribed;

    private async Task SubscribeAsync()
    {
        var channel = RedisChannel.Literal(keys.Channel);
        var subscriber = redis.GetSubscriber();
        try
        {
            await subscriber.UnsubscribeAsync(channel).ConfigureAwait(false);
            await subscriber.SubscribeAsync(channel, (_, message) =>
            {
                if (RoomChange.TryParse(message, out var change))
                    Post(() => view.Apply(change));
            }).ConfigureAwait(false);
            subscribed = true;
            Post(view.MarkAllStale);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // The next heartbeat tries again.
        }
    }

    public string ServerId => options.ServerId;

    public string PublicAddress => options.PublicAddress;

    /// <summary>
    /// Whether directory calls can be made now; rooms are placed and found elsewhere only then. A
    /// directory that stopped answering is out even while its connection looks open.
    /// </summary>
    public bool IsReachable => redis.IsConnected && !lost;

    /// <summary>The directory's host and port, for a log line: the endpoint given may carry a password.</summary>
    public string Where { get; }

    private readonly string? password;

    private static string HostAndPort(System.Net.EndPoint endPoint) => endPoint switch
    {
        System.Net.DnsEndPoint d => $"{d.Host}:{d.Port}",
        _ => endPoint.ToString() ?? "",
    };

    /// <summary>How long a ticket is good, and so how long a name claimed for one is held.</summary>
    public int TicketLifetimeMs => options.TicketLifetimeMs;

    /// <summary>Visible rooms of the other live servers, as last heard.</summary>
    public IEnumerable<RoomListing> RemoteRooms => view.Rooms;


    private long Now => options.Clock.NowMs;

    private void Log(string line) => options.Log(line);

    private void Post(Action action) => arrived.Enqueue(action);

    /// <summary>
    /// On the server loop: applies what the directory answered, and beats when due. Adds to
    /// <paramref name="listChanges"/> the other servers' rooms that entered, changed in or left the list.
    /// </summary>
    /// <param name="loadPermille">This server's load, for its record.</param>
    /// <param name="listChanges">Filled with the other servers' rooms that entered, changed in or left the list.</param>
    /// <param name="lostNames">Filled with this server's rooms whose name another server took while the directory was away.</param>
    public void Pump(int loadPermille, List<ListedRoom> listChanges, List<string>? lostNames = null)
    {
        this.loadPermille = loadPermille;
        while (arrived.TryDequeue(out var action))
            action();
        if (!beatInFlight && Now >= nextBeatMs)
        {
            if (!subscribed)
                _ = SubscribeAsync();
            nextBeatMs = Now + options.HeartbeatMs;
            beatInFlight = true;
            if (dirty)
                _ = RegisterAsync(Registration());
            else
                _ = BeatAsync(Record(), HeldNames.ToArray());
        }
        view.TakeChanges(listChanges);
        lostNames?.AddRange(namesLost);
        namesLost.Clear();
    }

    /// <summary>The next pump beats, whatever the interval: the server's load changed in a way the others must hear of now.</summary>
    public void BeatSoon() => nextBeatMs = 0;

    /// <summary>A room of this server was made or changed; hidden rooms only hold their name.</summary>
    public void RoomChanged(RoomListing listing)
    {
        own.TryGetValue(listing.Name, out var old);
        if (old == listing)
            return;
        own[listing.Name] = listing;
        if (lostNames.Contains(listing.Name) || !listing.IsVisible && old is not { IsVisible: true })
            return;
        Publish(new RoomChange(ServerId, ++seq, listing.Name, listing.IsVisible ? listing : null));
    }

    /// <summary>A room of this server closed: it leaves the lists and its name is free again.</summary>
    public void RoomClosed(string name)
    {
        if (!own.Remove(name, out var old))
            return;
        if (lostNames.Remove(name))
            return;
        if (old.IsVisible)
            Publish(new RoomChange(ServerId, ++seq, name, null));
        if (beatInFlight)
            releaseAfterBeat.Add(name);
        else
            ReleaseName(name);
    }

    private void ReleaseName(string name) =>
        _ = Quietly(() => db.ScriptEvaluateAsync(Scripts.ReleaseName, [keys.Name(name)], [ServerId]));

    // On the server loop, when a heartbeat has finished, well or not.
    private void BeatDone()
    {
        beatInFlight = false;
        foreach (var name in releaseAfterBeat)
        {
            // Made again here meanwhile: the name is this server's once more.
            if (!own.ContainsKey(name))
                ReleaseName(name);
        }
        releaseAfterBeat.Clear();
    }

    /// <summary>Frees a name claimed for a room that was not made after all.</summary>
    public void Release(string name)
    {
        if (!own.ContainsKey(name))
            ReleaseName(name);
    }

    private void Publish(RoomChange change)
    {
        try
        {
            Write(change);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            dirty = true;
        }
    }

    private void Write(RoomChange change)
    {
        var batch = db.CreateBatch();
        var rooms = keys.Rooms(ServerId);
        var write = change.Listing is { } listing
            ? batch.HashSetAsync(rooms, change.Name, ListingText.Format(listing))
            : batch.HashDeleteAsync(rooms, change.Name);
        var expire = batch.KeyExpireAsync(rooms, Lifetime);
        var publish = batch.PublishAsync(RedisChannel.Literal(keys.Channel), change.Format());
        batch.Execute();
        _ = WatchWrites(write, expire, publish);
    }

    // A write that failed leaves the directory behind this server: the next beat writes it all again.
    private async Task WatchWrites(params Task[] writes)
    {
        try
        {
            await Task.WhenAll(writes).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Failed(e);
        }
    }

    private static async Task Quietly(Func<Task> call)
    {
        try
        {
            await call().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // A name left behind expires with the lifetime.
        }
    }

    private void OnLost(ConnectionFailedEventArgs e)
    {
        if (e.ConnectionType != ConnectionType.Interactive)
            return;
        if (e.FailureType == ConnectionFailureType.AuthenticationFailure)
            TellLoginRefused(e.Exception?.InnerException?.Message ?? e.Exception?.Message);
        MarkLost($"connection {e.FailureType}");
    }

    private bool loginRefusalTold;

    // The directory's own words on a login it refused, once, for whoever runs this server.
    private void TellLoginRefused(string? reason)
    {
        if (loginRefusalTold)
            return;
        loginRefusalTold = true;
        Log($"directory {Where} refused this server's login ({WithoutSecret(reason is null ? null : LoginRefusalWatch.Answer(reason))}); retrying");
    }

    private string WithoutSecret(string? message)
    {
        message ??= "no reason given";
        if (!string.IsNullOrEmpty(password))
            message = message.Replace(password, "***", StringComparison.Ordinal);
        return NetText.Escape(message);
    }

    private void OnRestored(ConnectionFailedEventArgs e)
    {
        // Changes sent while the channel was down are gone: read every list whole.
        if (e.ConnectionType == ConnectionType.Subscription)
            view.MarkAllStale();
        if (e.ConnectionType != ConnectionType.Interactive)
            return;
        loginRefusalTold = false;
        MarkBack();
    }

    private string Record() => new ServerRecord(ServerId, options.Protocol, options.PublicAddress, loadPermille, seq).Format();

    /// <summary>Leaves the directory at once, so this server's rooms leave the lists now rather than at expiry.</summary>
    public void Dispose()
    {
        try
        {
            if (redis.IsConnected)
            {
                db.KeyDelete([keys.Server(ServerId), keys.Rooms(ServerId)]);
                db.SetRemove(keys.Servers, ServerId);
                foreach (var name in HeldNames)
                    db.ScriptEvaluate(Scripts.ReleaseName, [keys.Name(name)], [ServerId], CommandFlags.FireAndForget);
            }
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Expiry cleans up after us.
        }
        redis.Dispose();
    }
}
