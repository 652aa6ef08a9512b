namespace Polo.Engine.Rendering;

/// <summary>How a surface looks: a colour and a name; the shader name is kept for the scene data that asks for one.</summary>
public sealed class Material
{
    public Material(string shaderName = "Standard") => this.shaderName = shaderName;

    public Material(Color color, string name = "Material") : this()
    {
        this.color = color;
        this.name = name;
    }

    /// <summary>A copy with the same colour, name and shader.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        color = source.color;
        name = source.name;
        shaderName = source.shaderName;
    }

    public string name { get; set; } = "Material";
    public Color color { get; set; } = Color.White;
    public string shaderName { get; }

    public override string ToString() => name;
}
