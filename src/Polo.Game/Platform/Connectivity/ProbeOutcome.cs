namespace Polo.Game.Platform.Connectivity;

/// <summary>How one probe request ended: a status code from the server, or a failure before any answer.</summary>
public readonly record struct ProbeOutcome(int? StatusCode, string? Failure)
{
    public const int FirstErrorStatus = 400;

    /// <summary>The page answered without an HTTP error.</summary>
    public bool Reached => Failure is null && StatusCode is < FirstErrorStatus;

    public static ProbeOutcome Status(int code) => new(code, null);

    public static ProbeOutcome Failed(string reason) => new(null, reason);

    public override string ToString() => Failure ?? $"HTTP {StatusCode}";
}
