namespace Polo.Engine.Ui;

/// <summary>A widget that draws something: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : UiBehaviour, Polo.Engine.Animation.IHasColor
{
    public Color color { get; set; } = Color.White;

    /// <summary>When false the pointer passes through this graphic to whatever lies below.</summary>
    public bool raycastTarget { get; set; } = true;
}
