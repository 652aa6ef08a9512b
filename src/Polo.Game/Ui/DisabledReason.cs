using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>
/// Says why a button is greyed out, so a button that does nothing never leaves the player
/// guessing: while the button is not interactable its label reads the reason, otherwise its
/// usual text (empty: the label is hidden).
/// </summary>
public sealed class DisabledReason : MonoBehaviour
{
    public Button? button;
    public Text? label;
    public string usual = "";
    public string reason = "";

    public bool Showing => button is { interactable: false } && reason.Length > 0;

    public override void LateUpdate()
    {
        if (label is null) return;
        var text = Showing ? reason : usual;
        if (label.text != text) label.text = text;
        var shown = text.Length > 0;
        if (label.gameObject.activeSelf != shown && label.gameObject != gameObject) label.gameObject.SetActive(shown);
    }
}
