namespace Polo.Net.Transport;

/// <summary>
/// A packet from a connection, handled the moment it arrives; the bytes are good only during the call.
/// False leaves it, and the connection's next ones, to the next poll.
/// </summary>
public delegate bool ArrivalHandler(int connection, ReadOnlySpan<byte> data);
