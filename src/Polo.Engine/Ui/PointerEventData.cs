using System.Numerics;

namespace Polo.Engine.Ui;

/// <summary>What the event system tells a widget about the pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels (top-left origin, y down).</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last event, in window pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the press began, in window pixels.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float scrollDelta { get; internal set; }

    /// <summary>Reference units to pixels of the device's window.</summary>
    public float scaleFactor { get; internal set; } = 1f;
}
