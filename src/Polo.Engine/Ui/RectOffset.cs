namespace Polo.Engine.Ui;

/// <summary>Inner margins of a layout, in reference units.</summary>
public sealed class RectOffset
{
    private float leftValue, rightValue, topValue, bottomValue;

    /// <summary>Told of every change, so the group that owns the margins lays out again.</summary>
    internal Action? Changed { get; set; }

    public float left { get => leftValue; set => Set(ref leftValue, value); }
    public float right { get => rightValue; set => Set(ref rightValue, value); }
    public float top { get => topValue; set => Set(ref topValue, value); }
    public float bottom { get => bottomValue; set => Set(ref bottomValue, value); }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        Changed?.Invoke();
    }
}
