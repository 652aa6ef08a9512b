using System.Collections.Concurrent;
using Polo.Net.Cluster;
using Polo.Net.Server;
using Prometheus;

/// <summary>
/// The server's counters in a registry of their own, for /metrics: what the relay counts as it goes,
/// and what is read from the server and its directory link at each scrape.
/// </summary>
internal sealed class ServerMetrics : IRoomServerMetrics
{
    private readonly Counter.Child calls;
    private readonly Counter.Child states;
    private readonly Counter refusals;
    private readonly ConcurrentDictionary<string, Counter.Child> refusalsByCause = new(StringComparer.Ordinal);
    private readonly Histogram relay;

    public ServerMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        DotNetStats.Register(Registry);
        var make = Metrics.WithCustomRegistry(Registry);
        var deliveries = make.CreateCounter("polo_deliveries_total", "Copies of relayed packets handed on to members (calls also held for a member who is away)",
            new CounterConfiguration { LabelNames = ["kind"] });
        calls = deliveries.WithLabels("call");
        states = deliveries.WithLabels("state");
        refusals = make.CreateCounter("polo_refusals_total", "Messages, acts and connections refused or dropped, by cause",
            new CounterConfiguration { LabelNames = ["cause"] });
        // 10 us to about 80 ms: a relay takes microseconds, a stalled one shows in the top buckets.
        relay = make.CreateHistogram("polo_relay_seconds", "From a call or state packet being taken in to its copies handed to the sockets",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.00001, 2, 14) });
        Rooms = make.CreateGauge("polo_rooms", "Rooms open on this server");
        Members = make.CreateGauge("polo_members", "Members of the rooms here, those away on a held seat included");
        Connections = make.CreateGauge("polo_connections", "Open client connections");
        Draining = make.CreateGauge("polo_draining", "1 while the server drains before shutting down");
        DirectoryUp = make.CreateGauge("polo_directory_up", "1 while the cluster's directory answers (clustered servers only)");
        DirectoryLosses = make.CreateCounter("polo_directory_losses_total", "Times the directory was lost");
        DirectoryReturns = make.CreateCounter("polo_directory_returns_total", "Times the directory came back after a loss");
    }

    public CollectorRegistry Registry { get; }

    public Gauge Rooms { get; }

    public Gauge Members { get; }

    public Gauge Connections { get; }

    public Gauge Draining { get; }

    public Gauge DirectoryUp { get; }

    public Counter DirectoryLosses { get; }

    public Counter DirectoryReturns { get; }

    /// <summary>Reads the server and its directory link just before each scrape.</summary>
    public void Watch(RoomServer server, RoomDirectory? directory)
    {
        Registry.AddBeforeCollectCallback(() =>
        {
            Rooms.Set(server.RoomCount);
            Members.Set(server.MemberCount);
            Connections.Set(server.ConnectionCount);
            Draining.Set(server.IsDraining ? 1 : 0);
            if (directory is not null)
            {
                DirectoryUp.Set(directory.IsReachable ? 1 : 0);
                DirectoryLosses.IncTo(directory.Losses);
                DirectoryReturns.IncTo(directory.Returns);
            }
        });
    }

    public void CallsDelivered(int copies) => calls.Inc(copies);

    public void StateDelivered(int copies) => states.Inc(copies);

    // Causes are the server's own constant words, so the label set stays small.
    public void Refused(string cause) => refusalsByCause.GetOrAdd(cause, static (c, r) => r.WithLabels(c), refusals).Inc();

    public void Relayed(double seconds, int packets) => relay.Observe(seconds, packets);
}
