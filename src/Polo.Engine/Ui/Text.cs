namespace Polo.Engine.Ui;

/// <summary>A text label. fontSize is in reference units, so it scales with the canvas.</summary>
public sealed class Text : Graphic
{
    private string value = "";

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    public int fontSize { get; set; } = 14;
    public FontStyle fontStyle { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public Text() => color = Color.Black;
}
