using System.Numerics;

namespace Polo.Engine.Ui;

/// <summary>Inner margins of a layout, in reference units.</summary>
public sealed class RectOffset
{
    public float left { get; set; }
    public float right { get; set; }
    public float top { get; set; }
    public float bottom { get; set; }
}
