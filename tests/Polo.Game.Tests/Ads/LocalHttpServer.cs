/*
 * Gives tests a loopback endpoint whose moment of reply they control. The constructor starts
 * AcceptAsync, which launches a ServeAsync per connection without awaiting it, so several requests
 * can be held side by side. They all wait on the one shared answer task, and Dispose ends pending
 * accepts, reads and waits by cancelling stop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Polo.Game.Tests.Ads;

/// <summary>
/// A bare HTTP server on 127.0.0.1 with a port the system picks. It answers every request with
/// one status, or holds every request unanswered until <see cref="Answer"/> is called.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Can be completed once. Asynchronous continuations keep the held replies from running inside
    /// the caller of Answer.
    /// </summary>
    private readonly TaskCompletionSource<int> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int requests;

    public LocalHttpServer(int? status)
    {
        // With a status the task is complete before the first connection; null leaves it open.
        if (status is { } code) answer.SetResult(code);
        listener.Start();
        _ = AcceptAsync();
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/probe");
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Lets held requests (and all later ones) have this status.</summary>
    public void Answer(int status) => answer.TrySetResult(status);

    private async Task AcceptAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1024];
                // The head may arrive in pieces, so reading goes on until the blank line that ends
                // it.
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    var n = await stream.ReadAsync(buffer, stop.Token);
                    // The client closed before sending a whole head; such a connection is not
                    // counted.
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Counted before the wait, so a test can see a request that is still being held.
                Interlocked.Increment(ref requests);
                var status = await answer.Task.WaitAsync(stop.Token);
                var reply = $"HTTP/1.1 {status} Status\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
