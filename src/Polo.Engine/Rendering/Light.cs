namespace Polo.Engine.Rendering;

/// <summary>A light shining along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.White;
    public float intensity { get; set; } = 1f;
}
