namespace Polo.Engine.Rendering;

/// <summary>How finely a round primitive is divided; a renderer picks less for what shows small.</summary>
public enum PrimitiveDetail
{
    Full,
    Reduced,
    Low,
}
