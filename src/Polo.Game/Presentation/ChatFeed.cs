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

    private readonly Dictionary<RiderBadge, QuickChat?> riders = [];
    private readonly List<(string Line, double At)> lines = [];
    private readonly List<RiderBadge> gone = [];
    private bool changed;

    /// <summary>The lines shown now, oldest first.</summary>
    public IEnumerable<string> Lines => lines.Select(l => l.Line);

    public override void Update()
    {
        if (focus is null) return;
        foreach (var badge in focus.Riders)
        {
            if (riders.ContainsKey(badge)) continue;
            var chat = badge.GetComponent<QuickChat>();
            riders[badge] = chat;
            if (chat is not null) chat.Said += OnSaid;
        }
        Marks.Prune(riders, gone, null, chat => { if (chat is not null) chat.Said -= OnSaid; });
        var now = Device.Time.UnscaledTime;
        while (lines.Count > maxLines) { lines.RemoveAt(0); changed = true; }
        while (lines.Count > 0 && now - lines[0].At > lineSeconds) { lines.RemoveAt(0); changed = true; }
        if (!changed || text is null) return;
        text.text = string.Join("\n", Lines);
        changed = false;
    }

    public override void OnDestroy()
    {
        foreach (var chat in riders.Values)
        {
            if (chat is not null) chat.Said -= OnSaid;
        }
    }

    private void OnSaid(QuickChat chat, int phrase)
    {
        var badge = chat.GetComponent<RiderBadge>();
        lines.Add((NameOf(badge) + ": " + QuickChat.Phrases[phrase], Device.Time.UnscaledTime));
        if (lines.Count > maxLines) lines.RemoveAt(0);
        changed = true;
    }

    private string NameOf(RiderBadge? badge) =>
        badge is not null && badge.gameObject == focus?.LocalRider ? YouName
        : badge?.Nickname is { Length: > 0 } name ? RiderTags.Shorten(name)
        : MatchLink.SomebodyName;
}
