namespace Polo.Engine.Ui;

/// <summary>
/// Clips the object's descendants to its rectangle, for drawing and for pointer hits. A scroll
/// view clips its content the same way without one (at its viewport, or at itself without a viewport).
/// </summary>
public sealed class RectMask2D : UiBehaviour;
