namespace Polo.Engine.Ui;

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
