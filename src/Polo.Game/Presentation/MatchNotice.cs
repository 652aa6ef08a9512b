using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Presentation;

/// <summary>A short line over the match ("You are now the host"); a newer one replaces it.</summary>
public sealed class MatchNotice : MonoBehaviour
{
    public GameObject? panel;
    public Text? text;
    public float showSeconds = 4f;

    private float shownFor;

    public bool Showing => panel is { activeSelf: true };

    /// <summary>The line shown now, or empty.</summary>
    public string Line => Showing ? text?.text ?? "" : "";

    /// <summary>Notices that come together (a host that left and the new host) are shown together.</summary>
    public float joinSeconds = 0.5f;

    public void Show(string line)
    {
        if (text is not null) text.text = Showing && shownFor < joinSeconds && text.text != line ? text.text + "\n" + line : line;
        shownFor = 0f;
        panel?.SetActive(true);
    }

    public override void Update()
    {
        if (!Showing) return;
        // Unscaled: a notice must go even while something slows the game's clock.
        shownFor += Device.Time.UnscaledDeltaTime;
        if (shownFor >= showSeconds) panel?.SetActive(false);
    }
}
