namespace Polo.Net.Transport;

/// <summary>A packet from a connection, handled the moment it arrives; the bytes are good only during the call.</summary>
public delegate void ArrivalHandler(int connection, ReadOnlySpan<byte> data);
