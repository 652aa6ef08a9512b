using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>Escape in the menu asks before the game closes; Escape again, or Cancel, keeps playing.</summary>
public sealed class QuitPrompt : MonoBehaviour
{
    public const string Caption = "Quit Polo?";
    public const string Message = "Your coins, mallets and settings are kept for next time.";
    public const string QuitText = "Quit";
    public const string CancelText = "Cancel";

    public ChoiceBox? box;

    private InputState input = null!;
    private EventSystem events = null!;

    public override void Awake()
    {
        input = Device.Input;
        events = Device.EventSystem;
    }

    public override void Update()
    {
        if (box is null || events.KeysTakenByText || !input.GetKeyDown(Key.Escape)) return;
        if (box.Showing) box.Hide();
        else box.Show(Caption, Message, QuitText, Device.Quit, CancelText);
    }
}
