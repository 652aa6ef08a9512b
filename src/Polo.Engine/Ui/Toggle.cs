namespace Polo.Engine.Ui;

/// <summary>An on/off switch; a click flips it. The checkmark graphic is shown only while on.</summary>
public sealed class Toggle : Selectable
{
    private bool on;
    private Graphic? mark;

    public UiEvent<bool> onValueChanged { get; }

    public Toggle()
    {
        onValueChanged = new(this);
    }

    /// <summary>Shown while the toggle is on (its enabled flag follows isOn).</summary>
    public Graphic? graphic
    {
        get => mark;
        set
        {
            mark = value;
            if (mark is not null) mark.enabled = on;
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without calling the listeners (loading saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (mark is not null) mark.enabled = value;
        if (on == value) return;
        on = value;
        if (notify) onValueChanged.Invoke(value);
    }
}
