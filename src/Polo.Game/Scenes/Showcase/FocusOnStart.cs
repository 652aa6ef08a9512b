using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Scenes.Showcase;

/// <summary>Gives a field the keyboard at start, so its caret shows.</summary>
public sealed class FocusOnStart : MonoBehaviour
{
    public InputField? field;

    public override void Start() => field?.ActivateInputField();
}
