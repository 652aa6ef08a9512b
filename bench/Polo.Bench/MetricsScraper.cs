using System.Globalization;

namespace Polo.Bench;

/// <summary>Scrapes every server's /metrics once a second, as a monitor would, and reads the call deliveries counter on demand.</summary>
internal sealed class MetricsScraper : IDisposable
{
    private const string CallLine = "polo_deliveries_total{kind=\"call\"} ";

    private readonly int[] ports;
    private readonly int[] servers;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(2) };
    private readonly Timer timer;
    private int scrapes;
    private int failures;

    /// <param name="servers">The servers that count, by index.</param>
    /// <param name="portBase">Server k's admin port is this plus k.</param>
    public MetricsScraper(int[] servers, int portBase)
    {
        this.servers = servers;
        ports = [.. servers.Select(k => portBase + k)];
        timer = new Timer(_ => Scrape(), null, 1000, 1000);
    }

    /// <summary>The servers scraped, by index.</summary>
    public IReadOnlyList<int> Servers => servers;

    public int Scrapes => Volatile.Read(ref scrapes);

    public int Failures => Volatile.Read(ref failures);

    private string? Text(int port)
    {
        try
        {
            string text = http.GetStringAsync($"http://127.0.0.1:{port}/metrics").GetAwaiter().GetResult();
            Interlocked.Increment(ref scrapes);
            return text;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Interlocked.Increment(ref failures);
            return null;
        }
    }

    private void Scrape()
    {
        foreach (int port in ports)
            Text(port);
    }

    /// <summary>The servers' call deliveries so far, all servers together; null when one did not answer.</summary>
    public double? CallDeliveries()
    {
        double total = 0;
        foreach (int port in ports)
        {
            var line = Text(port)?.Split('\n').FirstOrDefault(l => l.StartsWith(CallLine, StringComparison.Ordinal));
            if (line is null || !double.TryParse(line.AsSpan(CallLine.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
                return null;
            total += value;
        }
        return total;
    }

    public void Dispose()
    {
        timer.Dispose();
        http.Dispose();
    }
}
