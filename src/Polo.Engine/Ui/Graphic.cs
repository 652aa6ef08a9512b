namespace Polo.Engine.Ui;

/// <summary>A widget that draws something: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : UiBehaviour, Polo.Engine.Animation.IHasColor
{
    public Color color { get; set; } = Color.White;

    /// <summary>When false the pointer passes through this graphic to whatever lies below.</summary>
    public bool raycastTarget { get; set; } = true;
}

/// <summary>
/// A named picture; the renderer maps the name to its own procedural look (a rounded panel,
/// a coin, a mallet icon). The engine never loads pixels.
/// </summary>
public sealed class Sprite(string name)
{
    public string name { get; } = name;

    public static implicit operator Sprite(string name) => new(name);

    public override string ToString() => name;
}

public enum ImageType
{
    Simple,
    Filled,
}

/// <summary>A picture tinted by its colour; a filled image shows only the left part given by fillAmount.</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>0..1, drawn as a horizontal fill from the left when the type is Filled.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool preserveAspect { get; set; }
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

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
