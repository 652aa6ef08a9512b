using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>
/// A box that asks: a caption, a sentence and one or two buttons, over a cover that takes every
/// click so nothing behind it is pressed by mistake. Showing it again replaces what it asked.
/// </summary>
public sealed class ChoiceBox : MonoBehaviour
{
    public GameObject? panel;
    public Text? captionText;
    public Text? messageText;
    public Button? primaryButton;
    public Button? secondaryButton;

    /// <summary>Where the first button sits across the card beside a second; alone it is centred.</summary>
    public float pairedOffset;

    public bool Showing => panel is { activeSelf: true };

    /// <summary>The caption shown now, or empty while hidden.</summary>
    public string Caption => Showing ? captionText?.text ?? "" : "";

    /// <summary>Shows the box; a button hides it, then does what it was given. No second button when its text is null.</summary>
    public void Show(string caption, string message, string primary, Action onPrimary, string? secondary = null, Action? onSecondary = null)
    {
        if (captionText is not null) captionText.text = caption;
        if (messageText is not null) messageText.text = message;
        Wire(primaryButton, primary, onPrimary);
        if (primaryButton?.GetComponent<RectTransform>() is { } place)
            place.anchoredPosition = place.anchoredPosition with { X = secondary is null ? 0f : pairedOffset };
        if (secondaryButton is not null)
        {
            secondaryButton.gameObject.SetActive(secondary is not null);
            if (secondary is not null) Wire(secondaryButton, secondary, onSecondary ?? (() => { }));
        }
        panel?.SetActive(true);
    }

    public void Hide() => panel?.SetActive(false);

    /// <summary>Presses the first button, as a click on it would (for tests and the unattended player).</summary>
    public void PressPrimary() => primaryButton?.onClick.Invoke();

    private void Wire(Button? button, string caption, Action action)
    {
        if (button is null) return;
        // The box may still be hidden here, and its captions with it.
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = caption;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            Hide();
            action();
        });
    }
}
