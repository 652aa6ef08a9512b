using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Presentation;

/// <summary>A score label that beats twice in the scoring team's colour, growing and shrinking back.</summary>
public sealed class ScorePulse : MonoBehaviour
{
    public float pulseSeconds = 1.4f;

    /// <summary>How much larger the text gets at the top of a beat.</summary>
    public float growth = 0.4f;

    public int beats = 2;

    private Text? label;
    private int restSize;
    private Color restColour;
    private Color flash;
    private float left;

    public bool Pulsing => left > 0f;

    public override void Awake()
    {
        label = GetComponent<Text>();
        if (label is null) return;
        restSize = label.fontSize;
        restColour = label.color;
    }

    public void Pulse(Color colour)
    {
        flash = colour;
        left = pulseSeconds;
    }

    public override void Update()
    {
        if (label is null || left <= 0f) return;
        left = MathF.Max(0f, left - Device.Time.DeltaTime);
        var t = 1f - left / pulseSeconds;
        // Beats that fade as the pulse runs out; zero at both ends, so the label lands on its rest look.
        var k = MathF.Abs(MathF.Sin(MathF.PI * beats * t)) * (1f - t * 0.5f);
        label.fontSize = (int)MathF.Round(restSize * (1f + growth * k));
        label.color = Color.Lerp(restColour, flash with { a = restColour.a }, k);
        if (left == 0f)
        {
            label.fontSize = restSize;
            label.color = restColour;
        }
    }
}
