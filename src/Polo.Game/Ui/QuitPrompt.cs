namespace Polo.Game.Ui;

/// <summary>Escape in the menu asks before the game closes; Escape again, or Cancel, keeps playing.</summary>
public sealed class QuitPrompt : EscapeBox
{
    public const string Caption = "Quit Polo?";
    public const string Message = "Your coins, mallets and settings are kept for next time.";
    public const string QuitText = "Quit";
    public const string CancelText = "Cancel";

    protected override void Ask(ChoiceBox box) => box.Show(Caption, Message, QuitText, Device.Quit, CancelText);
}
