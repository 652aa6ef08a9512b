using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net.Protocol;

namespace Polo.Game.Riders;

/// <summary>
/// Eight set phrases a person says from its rider with the keys 1 to 8; every member shows the
/// latest over that rider for a moment and in the match's feed. There is no free text, so there is
/// nothing to filter, and a phrase is a number on the wire that each member checks.
/// </summary>
public sealed class QuickChat : MonoBehaviour
{
    public static readonly string[] Phrases =
        ["Nice shot!", "Pass!", "Defend!", "Go for goal!", "Well played!", "Mine!", "Sorry!", "Thanks!"];

    /// <summary>How long a phrase stands over its rider.</summary>
    public const float ShowSeconds = 3f;

    private LumoView? view;
    private RiderBadge? badge;
    private InputState input = null!;
    private EventSystem events = null!;

    // The room service drops calls past the rate; the sender keeps to it too, so it never shows a
    // phrase the others will not see.
    private long paceUntilMs;

    /// <summary>The latest phrase said from this rider, or -1.</summary>
    public int Phrase { get; private set; } = -1;

    /// <summary>When it was said (unscaled seconds).</summary>
    public double SaidAt { get; private set; } = double.NegativeInfinity;

    /// <summary>How many phrases this rider has said.</summary>
    public int Count { get; private set; }

    /// <summary>Each phrase as it is said here, however many come in one frame.</summary>
    public event Action<QuickChat, int>? Said;

    public override void Awake()
    {
        view = GetComponent<LumoView>();
        badge = GetComponent<RiderBadge>();
        input = Device.Input;
        events = Device.EventSystem;
    }

    /// <summary>The phrase this rider shows now, or null once it has stood its time.</summary>
    public string? Showing => Phrase >= 0 && Device.Time.UnscaledTime - SaidAt < ShowSeconds ? Phrases[Phrase] : null;

    // A person's own rider, even while the computer steers it for them; never a computer rider's.
    private bool IsLocalPerson => badge is { RiddenByComputer: false } && view is { IsMine: true };

    public override void Update()
    {
        if (!IsLocalPerson || events.KeysTakenByText) return;
        for (var i = 0; i < Phrases.Length; i++)
        {
            if (input.GetKeyDown(Key.D1 + i)) Say(i);
        }
    }

    /// <summary>Says a phrase to the room, if the pace allows; false when it does not.</summary>
    public bool Say(int phrase)
    {
        if (phrase < 0 || phrase >= Phrases.Length || view is null) return false;
        if (!RemoteCalls.ChatRate.Take(ref paceUntilMs, (long)(Device.Time.UnscaledTime * 1000))) return false;
        view.RPC(RemoteCalls.QuickChat, RpcTarget.ToAll, phrase);
        return true;
    }

    [LumoRPC]
    public void RPC_QuickChat(int phrase)
    {
        // A number from the wire: anything but one of ours is nobody's phrase.
        if (phrase < 0 || phrase >= Phrases.Length) return;
        Phrase = phrase;
        SaidAt = Device.Time.UnscaledTime;
        Count++;
        Said?.Invoke(this, phrase);
    }
}
