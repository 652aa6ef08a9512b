using Polo.Engine.Input;
using Polo.Game.Profile;
using Polo.Game.Ui;

namespace Polo.Game.Match;

/// <summary>
/// The pause key (Escape unless rebound) in a match opens a small box to leave or go on. An
/// online match cannot stop for one player, so it runs on behind the box; the key again, or
/// Resume, closes it.
/// </summary>
public sealed class MatchPause : EscapeBox
{
    public const string Caption = "Paused";
    public const string Message = "The match goes on while this box is open.";
    public const string LeaveText = "Leave match";
    public const string ResumeText = "Resume";

    public GameplayManager? match;

    /// <summary>The box that says the match is lost; while it shows, it is the only way out.</summary>
    public ChoiceBox? lostBox;

    private ControlBindings bindings = null!;

    public override void Awake()
    {
        base.Awake();
        bindings = Device.Require<ControlBindings>(this);
    }

    protected override Key OpenKey => bindings.KeyFor(GameAction.Pause);

    protected override bool MayOpen => lostBox is not { Showing: true } && match is not { IsLeaving: true };

    protected override void Ask(ChoiceBox box) => box.Show(Caption, Message, LeaveText, () => match?.Leave(), ResumeText);
}
