using Polo.Engine;

namespace Polo.Game.Platform.Connectivity;

/// <summary>
/// Fetches the probe page with a real GET on the thread pool and posts the outcome to the device,
/// so the frame loop never waits for the network. The body is never read: only the status matters.
/// </summary>
public sealed class HttpWebProbe : IWebProbe, IDisposable
{
    private readonly Device device;
    private readonly Uri address;
    private readonly HttpClient client;
    private readonly CancellationTokenSource stopping = new();

    public HttpWebProbe(Device device, ConnectivitySettings settings, HttpMessageHandler? handler = null)
    {
        this.device = device;
        address = settings.ProbeAddress;
        client = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = settings.Timeout }, disposeHandler: true)
        {
            Timeout = settings.Timeout,
        };
    }

    public ProbeRequest Begin()
    {
        var request = new ProbeRequest();
        request.Background = Task.Run(() => FetchAsync(request));
        return request;
    }

    private async Task FetchAsync(ProbeRequest request)
    {
        // Whatever goes wrong, the probe ends, or the monitor would wait on it for ever.
        var outcome = ProbeOutcome.Failed("the request could not be made");
        try
        {
            outcome = await FetchOutcomeAsync().ConfigureAwait(false);
        }
        finally
        {
            device.Post(() => request.Complete(outcome));
        }
    }

    private async Task<ProbeOutcome> FetchOutcomeAsync()
    {
        try
        {
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, stopping.Token).ConfigureAwait(false);
            return ProbeOutcome.Status((int)response.StatusCode);
        }
        catch (TaskCanceledException) when (!stopping.IsCancellationRequested)
        {
            return ProbeOutcome.Failed($"no answer within {client.Timeout.TotalSeconds:0.##} s");
        }
        catch (OperationCanceledException)
        {
            return ProbeOutcome.Failed("stopped");
        }
        catch (HttpRequestException e)
        {
            return ProbeOutcome.Failed(e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.Net.Sockets.SocketException)
        {
            return ProbeOutcome.Failed(e.Message);
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        client.Dispose();
        stopping.Dispose();
    }
}
