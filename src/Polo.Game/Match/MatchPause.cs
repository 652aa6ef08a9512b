using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Profile;
using Polo.Game.Ui;

namespace Polo.Game.Match;

/// <summary>
/// The pause key (Escape unless rebound) in a match opens a small box to leave or go on. An online match cannot stop for one
/// player, so it runs on behind the box; the key again, or Resume, closes it.
/// </summary>
public sealed class MatchPause : MonoBehaviour
{
    public const string Caption = "Paused";
    public const string Message = "The match goes on while this box is open.";
    public const string LeaveText = "Leave match";
    public const string ResumeText = "Resume";

    public GameplayManager? match;
    public ChoiceBox? box;

    /// <summary>The box that says the match is lost; while it shows, it is the only way out.</summary>
    public ChoiceBox? lostBox;

    private InputState input = null!;
    private EventSystem events = null!;
    private ControlBindings bindings = null!;

    public override void Awake()
    {
        input = Device.Input;
        events = Device.EventSystem;
        bindings = ControlBindings.Of(Device);
    }

    public override void Update()
    {
        if (box is null || events.KeysTakenByText || !bindings.Pressed(input, GameAction.Pause)) return;
        if (lostBox is { Showing: true } || match is { IsLeaving: true }) return;
        if (box.Showing) box.Hide();
        else box.Show(Caption, Message, LeaveText, () => match?.Leave(), ResumeText);
    }
}
