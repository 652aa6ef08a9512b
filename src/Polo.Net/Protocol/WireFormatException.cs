namespace Polo.Net.Protocol;

/// <summary>Raised only inside the decoder; callers get a failed decode, never this.</summary>
internal sealed class WireFormatException(string message) : Exception(message);
