namespace Polo.Engine.Ui;

/// <summary>
/// A horizontal slider from minValue (left) to maxValue (right). Pressing or dragging moves the
/// value to the pointer's place along the slide area (the slider's own rectangle unless set).
/// </summary>
public sealed class Slider : Selectable
{
    private float min;
    private float max = 1f;
    private float current;
    private bool whole;

    public UiEvent<float> onValueChanged { get; }

    public Slider()
    {
        onValueChanged = new(this);
    }

    /// <summary>Stretched from the left edge to the value (its right anchor follows the value).</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>Kept at the value along the slider (both x anchors follow the value).</summary>
    public RectTransform? handleRect { get; set; }

    /// <summary>The rectangle the handle travels along; the slider's own when not set.</summary>
    public RectTransform? handleSlideArea { get; set; }

    public float minValue
    {
        get => min;
        set { min = value; Set(current, notify: true); }
    }

    public float maxValue
    {
        get => max;
        set { max = value; Set(current, notify: true); }
    }

    /// <summary>When set the value is rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set { whole = value; Set(current, notify: true); }
    }

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 along the slider (what the renderer uses to place the fill and handle).</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(min, max) ? 0f : Mathf.Clamp01((current - min) / (max - min));
        set => this.value = min + (max - min) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    internal override bool WantsDrag => true;

    internal override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        MoveTo(e);
    }

    internal override void OnDrag(PointerEventData e) => MoveTo(e);

    private void MoveTo(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var area = (handleSlideArea ?? rectTransform).GetScreenRect();
        if (area.width <= 0f) return;
        normalizedValue = (e.position.X - area.x) / area.width;
    }

    private void PlaceParts()
    {
        var n = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = fillRect.anchorMin with { X = 0f };
            fillRect.anchorMax = fillRect.anchorMax with { X = n };
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = n };
            handleRect.anchorMax = handleRect.anchorMax with { X = n };
        }
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = min;
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = Mathf.Clamp(v, lo, hi);
        if (whole) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        PlaceParts();
        if (notify) onValueChanged.Invoke(v);
    }
}
