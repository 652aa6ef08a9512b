using System.Text;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Riders;
using Polo.Net.Protocol;

namespace Polo.Game.Presentation;

/// <summary>
/// While Tab is held: both teams with their goals, and every rider with its round trip to the room
/// service as the service measures it ("CPU" for a computer rider, which the host plays).
/// </summary>
public sealed class ScoreTable : MonoBehaviour
{
    public const Key HoldKey = Key.Tab;
    public const string ComputerPing = "CPU";
    public const string UnknownPing = "-";

    public MatchFocus? focus;
    public GameObject? panel;

    /// <summary>Each team's heading, names and pings, team 1 first.</summary>
    public Text?[] headings = new Text?[2];
    public Text?[] names = new Text?[2];
    public Text?[] pings = new Text?[2];

    /// <summary>How often the open table is written again: the service measures once a second.</summary>
    public float refreshSeconds = 0.25f;

    private InputState input = null!;
    private EventSystem events = null!;
    private LumoNetwork network = null!;
    private double writtenAt = double.NegativeInfinity;

    public override void Awake()
    {
        input = Device.Input;
        events = Device.EventSystem;
        network = Device.Require<LumoNetwork>(this);
    }

    public bool Showing => panel is { activeSelf: true };

    public override void Update()
    {
        var held = input.GetKey(HoldKey) && !events.KeysTakenByText;
        if (held != Showing)
        {
            panel?.SetActive(held);
            writtenAt = double.NegativeInfinity;
        }
        if (!held || Device.Time.UnscaledTime - writtenAt < refreshSeconds) return;
        writtenAt = Device.Time.UnscaledTime;
        Write();
    }

    /// <summary>Writes the table now, shown or not.</summary>
    public void Write()
    {
        if (focus is null) return;
        for (var team = 1; team <= 2; team++)
        {
            var riders = focus.Riders.Where(b => b.team == team && b.isActiveAndEnabled)
                .OrderBy(b => b.RiddenByComputer).ThenBy(b => b.Nickname, StringComparer.CurrentCultureIgnoreCase).ToList();
            var nameText = new StringBuilder();
            var pingText = new StringBuilder();
            foreach (var badge in riders)
            {
                if (nameText.Length > 0) { nameText.Append('\n'); pingText.Append('\n'); }
                nameText.Append(NameOf(badge));
                pingText.Append(PingOf(badge));
            }
            var i = team - 1;
            if (headings[i] is { } heading) heading.text = $"{(team == 1 ? GameplayManager.Team1Name : GameplayManager.Team2Name)}  {Goals(team)}";
            if (names[i] is { } n) n.text = nameText.ToString();
            if (pings[i] is { } p) p.text = pingText.ToString();
        }
    }

    private int Goals(int team) => focus?.match is { } m ? team == 1 ? m.player_Goals : m.rival_Goals : 0;

    private string NameOf(RiderBadge badge)
    {
        var name = badge.RiddenByComputer ? RiderTags.ComputerMark : badge.Nickname is { Length: > 0 } n ? RiderTags.Shorten(n) : MatchLink.SomebodyName;
        return badge.gameObject == focus?.LocalRider ? name + " (" + ChatFeed.YouName.ToLowerInvariant() + ")" : name;
    }

    private string PingOf(RiderBadge badge)
    {
        if (badge.RiddenByComputer) return ComputerPing;
        var actor = badge.View is { ViewID: > 0 } v ? Polo.Net.NetObjectIds.ActorOf(v.ViewID) : 0;
        return PingText(network.Client.RoundTripOf(actor));
    }

    /// <summary>A round trip as the table shows it.</summary>
    public static string PingText(int roundTripMs) => roundTripMs < 0 ? UnknownPing : $"{roundTripMs} ms";
}
