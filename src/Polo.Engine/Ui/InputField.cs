namespace Polo.Engine.Ui;

/// <summary>
/// A one-line text field. Clicking it takes keyboard focus; typed characters go in at the caret,
/// Backspace and Delete remove, Left and Right move the caret, Enter ends the edit. Escape or a
/// click elsewhere also ends it (the text typed so far is kept).
/// </summary>
public sealed class InputField : Selectable
{
    private string value = "";
    private int caret;

    public UiEvent<string> onValueChanged { get; }
    public UiEvent<string> onEndEdit { get; }

    public InputField()
    {
        onValueChanged = new(this);
        onEndEdit = new(this);
    }

    /// <summary>Most characters the field holds; 0 means no limit.</summary>
    public int characterLimit { get; set; }

    /// <summary>The label that shows the text; the field writes into it.</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown only while the field is empty.</summary>
    public Graphic? placeholder { get; set; }

    public bool isFocused { get; private set; }

    public string text
    {
        get => value;
        set => Set(value, notify: true);
    }

    public int caretPosition
    {
        get => caret;
        set => caret = Mathf.Clamp(value, 0, this.value.Length);
    }

    public void SetTextWithoutNotify(string v) => Set(v, notify: false);

    /// <summary>Gives this field the keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        Device.EventSystem.Focus(this);
    }

    public void DeactivateInputField() => Device.EventSystem.Unfocus(this);

    internal void GainFocus()
    {
        isFocused = true;
        caret = value.Length;
    }

    internal override void OnFocusLost()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(value);
    }

    internal void Type(char c)
    {
        if (char.IsControl(c)) return;
        if (characterLimit > 0 && value.Length >= characterLimit) return;
        var at = caretPosition;
        Set(value.Insert(at, c.ToString()), notify: true);
        caret = at + 1;
    }

    internal void Backspace()
    {
        var at = caretPosition;
        if (at == 0) return;
        Set(value.Remove(at - 1, 1), notify: true);
        caret = at - 1;
    }

    internal void DeleteForward()
    {
        var at = caretPosition;
        if (at >= value.Length) return;
        Set(value.Remove(at, 1), notify: true);
        caret = at;
    }

    internal void MoveCaret(int by) => caretPosition = caret + by;

    private void Set(string? v, bool notify)
    {
        v ??= "";
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        var changed = v != value;
        value = v;
        caret = Math.Min(caret, value.Length);
        if (textComponent is not null) textComponent.text = value;
        if (placeholder is not null) placeholder.enabled = value.Length == 0;
        if (changed && notify) onValueChanged.Invoke(value);
    }

    internal override void HandleDisable()
    {
        Device.EventSystem.Unfocus(this);
        base.HandleDisable();
    }
}
