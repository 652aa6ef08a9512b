using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>
/// Escape opens a box that asks, and Escape again closes it. An Escape that ended typing in a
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
        if (box is null || events.KeysTakenByText || !input.GetKeyDown(Key.Escape) || !MayOpen) return;
        if (box.Showing) box.Hide();
        else Ask(box);
    }

    /// <summary>Whether Escape may open or close the box now.</summary>
    protected virtual bool MayOpen => true;

    /// <summary>Shows the box with its question.</summary>
    protected abstract void Ask(ChoiceBox box);
}
