namespace Polo.Game.Platform.Connectivity;

/// <summary>
/// One probe on its way. The request runs in the background; its outcome is handed to the
/// device's frame loop, so <see cref="IsDone"/> only ever changes between two frame steps.
/// </summary>
public sealed class ProbeRequest
{
    public bool IsDone { get; private set; }
    public ProbeOutcome Outcome { get; private set; }

    /// <summary>The background request; done once its outcome has been posted to the frame loop.</summary>
    internal Task Background { get; set; } = Task.CompletedTask;

    /// <summary>Called on the frame loop once the answer is in.</summary>
    public void Complete(ProbeOutcome outcome)
    {
        if (IsDone) return;
        Outcome = outcome;
        IsDone = true;
    }
}
