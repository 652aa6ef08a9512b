using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Presentation;

/// <summary>
/// A small mark on the HUD while this member's line is bad: its round trip past
/// <see cref="SlowMs"/>, or nothing heard from the service lately. A good line shows nothing.
/// </summary>
public sealed class LinkQuality : MonoBehaviour
{
    /// <summary>Past this the ball and hits show late enough to feel.</summary>
    public const int SlowMs = 150;

    /// <summary>Past this play is hard.</summary>
    public const int BadMs = 300;

    public const string QuietText = "No link";

    public GameObject? mark;
    public Image? dot;
    public Text? text;

    private LumoNetwork network = null!;

    public override void Awake() => network = Device.Require<LumoNetwork>(this);

    /// <summary>What the mark says for a round trip and a quiet line; null: nothing to show.</summary>
    public static (string Text, Color Colour)? Judge(int roundTripMs, bool quiet) =>
        quiet ? (QuietText, HudPalette.PingBad)
        : roundTripMs > BadMs ? ($"Ping {roundTripMs} ms", HudPalette.PingBad)
        : roundTripMs > SlowMs ? ($"Ping {roundTripMs} ms", HudPalette.PingSlow)
        : null;

    public override void Update()
    {
        var client = network.Client;
        var judged = client is { InRoom: true } ? Judge(client.RoundTripOf(client.ActorNumber), network.IsLinkQuiet) : null;
        if (mark is not null && mark.activeSelf != judged.HasValue) mark.SetActive(judged.HasValue);
        if (judged is not { } j) return;
        if (text is not null && text.text != j.Text) text.text = j.Text;
        if (dot is not null) dot.color = j.Colour;
    }
}
