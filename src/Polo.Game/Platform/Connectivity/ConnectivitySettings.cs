namespace Polo.Game.Platform.Connectivity;

/// <summary>Which page the connectivity probe fetches and how long it waits for an answer.</summary>
public sealed record ConnectivitySettings
{
    /// <summary>A well-known public page that is always up.</summary>
    public const string DefaultProbeAddress = "https://www.example.com/";

    /// <summary>Shorter than the 20 s probe interval, so probes do not pile up on a dead link.</summary>
    public const double DefaultTimeoutSeconds = 10;

    public const double MinTimeoutSeconds = 0.05;
    public const double MaxTimeoutSeconds = 120;

    public Uri ProbeAddress { get; init; } = new(DefaultProbeAddress);
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(DefaultTimeoutSeconds);

    /// <summary>Only absolute http and https addresses are probed; anything else is refused with a reason.</summary>
    public static bool TryParseAddress(string? text, out Uri address, out string problem)
    {
        address = new Uri(DefaultProbeAddress);
        problem = "";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("http" or "https"))
        {
            problem = $"The probe address \"{text}\" is not an http or https address.";
            return false;
        }
        address = parsed;
        return true;
    }
}
