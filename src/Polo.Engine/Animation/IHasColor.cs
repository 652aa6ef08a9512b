namespace Polo.Engine.Animation;

/// <summary>Anything with a colour an animation can drive (an on-screen image).</summary>
public interface IHasColor
{
    Color color { get; set; }
}
