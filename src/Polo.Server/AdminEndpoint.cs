using System.Net;
using System.Text;
using Polo.Net.Cluster;
using Polo.Net.Server;

/// <summary>
/// Health, readiness and metrics over HTTP on a port of their own, for a monitor or a load balancer:
/// /healthz answers while the server's loop runs, /readyz while it takes rooms, /metrics in the
/// Prometheus text format. Runs on its own threads; it only reads the server.
/// </summary>
internal sealed class AdminEndpoint : IDisposable
{
    /// <summary>A loop that has not come round for this long is stuck: /healthz fails.</summary>
    private const long StalledMs = 5000;

    private readonly HttpListener listener = new();
    private readonly RoomServer server;
    private readonly RoomDirectory? directory;
    private readonly ServerMetrics metrics;
    private readonly Func<long> lastLoopMs;
    private readonly CancellationTokenSource stop = new();

    public AdminEndpoint(IEnumerable<string> prefixes, RoomServer server, RoomDirectory? directory, ServerMetrics metrics, Func<long> lastLoopMs)
    {
        this.server = server;
        this.directory = directory;
        this.metrics = metrics;
        this.lastLoopMs = lastLoopMs;
        foreach (var prefix in prefixes)
            listener.Prefixes.Add(prefix);
        listener.Start();
        _ = ServeAsync();
    }

    /// <summary>
    /// The listener's prefixes for HOST:PORT, or PORT alone for loopback; null, with why, when it is not
    /// one. Every address ("0.0.0.0") is the listener's "+"; loopback answers to "localhost" too,
    /// since the listener matches the name a client asked for.
    /// </summary>
    public static string[]? Prefixes(string given, out string error)
    {
        error = "";
        string text = given.Contains(':') ? given : "127.0.0.1:" + given;
        if (!IPEndPoint.TryParse(text, out var endpoint) || endpoint.Port == 0)
        {
            error = $"--admin: expected HOST:PORT or PORT, got '{given}'";
            return null;
        }
        string host = endpoint.Address.Equals(IPAddress.Any) || endpoint.Address.Equals(IPAddress.IPv6Any) ? "+"
            : endpoint.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{endpoint.Address}]"
            : endpoint.Address.ToString();
        string prefix = $"http://{host}:{endpoint.Port}/";
        return IPAddress.IsLoopback(endpoint.Address) ? [prefix, $"http://localhost:{endpoint.Port}/"] : [prefix];
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = AnswerAsync(context);
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            if (context.Request.HttpMethod is not ("GET" or "HEAD"))
            {
                await Text(response, 405, "GET only\n").ConfigureAwait(false);
                return;
            }
            switch (context.Request.Url?.AbsolutePath)
            {
                case "/healthz":
                    long quiet = Environment.TickCount64 - lastLoopMs();
                    await (quiet < StalledMs ? Text(response, 200, "ok\n") : Text(response, 503, $"the server's loop has not run for {quiet / 1000} s\n")).ConfigureAwait(false);
                    break;
                case "/readyz":
                    string? why = server.IsDraining ? "draining" : directory is { IsReachable: false } ? "the directory cannot be reached" : null;
                    await Text(response, why is null ? 200 : 503, (why ?? "ready") + "\n").ConfigureAwait(false);
                    break;
                case "/metrics":
                    response.StatusCode = 200;
                    response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                    await metrics.Registry.CollectAndExportAsTextAsync(response.OutputStream, stop.Token).ConfigureAwait(false);
                    break;
                default:
                    await Text(response, 404, "/healthz, /readyz or /metrics\n").ConfigureAwait(false);
                    break;
            }
        }
        catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The monitor went away mid-answer; it asks again.
        }
        finally
        {
            try
            {
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Already gone.
            }
        }
    }

    private static async Task Text(HttpListenerResponse response, int status, string body)
    {
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        var bytes = Encoding.UTF8.GetBytes(body);
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        stop.Dispose();
    }
}
