namespace Polo.Net.Transport;

/// <summary>
/// A client end that can be pointed at another server of the cluster, and back at the one it was
/// made for. The next <see cref="IClientTransport.Connect"/> goes to the new target.
/// </summary>
public interface IMovableClientTransport : IClientTransport
{
    void MoveTo(string host, int port);

    void MoveHome();
}
