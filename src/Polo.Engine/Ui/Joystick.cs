using System.Numerics;

namespace Polo.Engine.Ui;

/// <summary>
/// An on-screen stick fixed in place. Its input is the pointer's offset from the background's
/// centre divided by the background's half size (in window pixels, so the canvas scale is part
/// of it), with y up; it is zeroed inside the dead zone and never longer than 1. The input holds
/// its value between drag events and returns to zero when the pointer lifts. Horizontal,
/// Vertical and Direction report the raw input; snapping is left to the caller through SnapFloat.
/// </summary>
public class Joystick : UiBehaviour
{
    /// <summary>Angles from straight up where the eight snapped directions meet.</summary>
    public const float FirstBoundary = 22.5f;
    public const float SecondBoundary = 67.5f;
    public const float ThirdBoundary = 112.5f;
    public const float FourthBoundary = 157.5f;

    // A deflection computed to sit on a boundary may land a hair to either side of it in floats;
    // treating that hair as the boundary keeps "on the boundary reads as the diagonal" true.
    private const float BoundaryTolerance = 1e-3f;

    private Vector2 input;
    private float deadZone;
    private float handleRange = 1f;

    /// <summary>The stick's base; its size sets the radius. The joystick's own rectangle when not set.</summary>
    public RectTransform? background { get; set; }

    /// <summary>The knob, moved to show the input.</summary>
    public RectTransform? handle { get; set; }

    public AxisOptions AxisOptions { get; set; } = AxisOptions.Both;
    public bool SnapX { get; set; }
    public bool SnapY { get; set; }

    public float DeadZone
    {
        get => deadZone;
        set => deadZone = MathF.Abs(value);
    }

    public float HandleRange
    {
        get => handleRange;
        set => handleRange = MathF.Abs(value);
    }

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;

    internal override bool WantsPress => true;
    internal override bool WantsDrag => true;

    internal override void OnPointerDown(PointerEventData e) => OnDrag(e);

    internal override void OnDrag(PointerEventData e)
    {
        var bg = background ?? rectTransform;
        var screenRect = bg.GetScreenRect();
        var radius = screenRect.size / 2f;
        if (radius.X <= 0f || radius.Y <= 0f) return;
        var offset = e.position - screenRect.center;
        // Window y runs down; the stick's y runs up.
        SetInput(new Vector2(offset.X / radius.X, -offset.Y / radius.Y), bg.rect.size / 2f);
    }

    internal override void OnPointerUp(PointerEventData e) => Release();

    internal override void HandleDisable()
    {
        Release();
        base.HandleDisable();
    }

    /// <summary>Applies the axis limit, the dead zone and the unit length to a raw deflection.</summary>
    public static Vector2 Shape(Vector2 raw, AxisOptions axisOptions, float deadZone)
    {
        if (axisOptions == AxisOptions.HorizontalOnly) raw.Y = 0f;
        else if (axisOptions == AxisOptions.VerticalOnly) raw.X = 0f;
        var length = raw.Length();
        if (length <= deadZone) return Vector2.Zero;
        return length > 1f ? raw / length : raw;
    }

    /// <summary>
    /// Snaps one component of the input to -1, 0 or 1. On a one-axis stick only the sign counts.
    /// On a two-axis stick the input's angle from straight up picks one of eight 45-degree
    /// sectors; a deflection on a sector boundary reads as the diagonal.
    /// </summary>
    public static float SnapFloat(float value, AxisOptions axis, Vector2 input, AxisOptions axisOptions)
    {
        if (value == 0f) return 0f;
        var sign = value > 0f ? 1f : -1f;
        if (axisOptions != AxisOptions.Both) return sign;
        var length = input.Length();
        if (length == 0f) return 0f;
        var cos = Math.Clamp(input.Y / length, -1f, 1f);
        var angle = MathF.Acos(cos) * Mathf.Rad2Deg;
        return axis switch
        {
            AxisOptions.HorizontalOnly => angle < FirstBoundary - BoundaryTolerance || angle > FourthBoundary + BoundaryTolerance ? 0f : sign,
            AxisOptions.VerticalOnly => angle > SecondBoundary + BoundaryTolerance && angle < ThirdBoundary - BoundaryTolerance ? 0f : sign,
            _ => value,
        };
    }

    /// <summary>
    /// Draws the handle at a deflection that comes from elsewhere (keys, a gamepad) while nobody
    /// holds the stick, leaving its input alone: the stick then shows what drives the rider.
    /// </summary>
    public void ShowDeflection(Vector2 deflection)
    {
        if (input != Vector2.Zero || handle is null) return;
        if (deflection.Length() > 1f) deflection = Vector2.Normalize(deflection);
        var bg = background ?? rectTransform;
        var at = deflection * (bg.rect.size / 2f) * handleRange;
        if (handle.anchoredPosition != at) handle.anchoredPosition = at;
    }

    private void SetInput(Vector2 raw, Vector2 referenceRadius)
    {
        input = Shape(raw, AxisOptions, deadZone);
        if (handle is not null) handle.anchoredPosition = input * referenceRadius * handleRange;
    }

    private void Release()
    {
        input = Vector2.Zero;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
    }
}
