using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>
/// Escape (or the key a subclass names) opens a box that asks, and the key again closes it. An Escape that ended typing in a
/// text field was the field's, so it opens nothing.
/// </summary>
public abstract class EscapeBox : MonoBehaviour
{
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
        if (box is null || events.KeysTakenByText || !input.GetKeyDown(OpenKey) || !MayOpen) return;
        if (box.Showing) box.Hide();
        else Ask(box);
    }

    /// <summary>The key that opens and closes the box.</summary>
    protected virtual Key OpenKey => Key.Escape;

    /// <summary>Whether Escape may open or close the box now.</summary>
    protected virtual bool MayOpen => true;

    /// <summary>Shows the box with its question.</summary>
    protected abstract void Ask(ChoiceBox box);
}
