using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>The last few phrases said in the match, newest at the bottom, each for a while.</summary>
public sealed class ChatFeed : MonoBehaviour
{
    public const string YouName = "You";

    public MatchFocus? focus;
    public Text? text;
    public int maxLines = 4;
    public float lineSeconds = 8f;

    private readonly Dictionary<RiderBadge, (QuickChat? Chat, int Seen)> riders = [];
    private readonly List<(string Line, double At)> lines = [];
    private readonly List<RiderBadge> gone = [];

    /// <summary>The lines shown now, oldest first.</summary>
    public IEnumerable<string> Lines => lines.Select(l => l.Line);

    public override void Update()
    {
        if (focus is null) return;
        var now = Device.Time.UnscaledTime;
        var changed = false;
        foreach (var badge in focus.Riders)
        {
            if (!riders.TryGetValue(badge, out var entry))
            {
                var chat = badge.GetComponent<QuickChat>();
                // What was said before this member looked is not news.
                riders[badge] = entry = (chat, chat?.Count ?? 0);
            }
            if (entry.Chat is not { } said || said.Count == entry.Seen) continue;
            riders[badge] = (said, said.Count);
            if (said.Phrase < 0) continue;
            lines.Add((NameOf(badge) + ": " + QuickChat.Phrases[said.Phrase], now));
            changed = true;
        }
        while (lines.Count > maxLines) { lines.RemoveAt(0); changed = true; }
        while (lines.Count > 0 && now - lines[0].At > lineSeconds) { lines.RemoveAt(0); changed = true; }
        Marks.Prune(riders, gone, null, _ => { });
        if (changed && text is not null) text.text = string.Join("\n", Lines);
    }

    private string NameOf(RiderBadge badge) =>
        badge.gameObject == focus?.LocalRider ? YouName
        : badge.Nickname is { Length: > 0 } name ? RiderTags.Shorten(name)
        : MatchLink.SomebodyName;
}
