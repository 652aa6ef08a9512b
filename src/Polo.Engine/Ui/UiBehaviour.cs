namespace Polo.Engine.Ui;

/// <summary>
/// Base of the engine's widgets: a switchable component on an object with a RectTransform.
/// The event system finds handlers by walking up from the object under the pointer to the first
/// widget that wants that kind of event; a widget that is not interactable still stops the walk.
/// </summary>
public abstract class UiBehaviour : Behaviour
{
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal virtual bool WantsPress => false;
    internal virtual bool WantsDrag => false;
    internal virtual bool WantsScroll => false;
    internal virtual bool WantsHover => false;

    /// <summary>True when the widget should be drawn and may take input: live, and under no disabled canvas.</summary>
    public bool IsShown => isActiveAndEnabled && UiTree.IsUnderEnabledCanvases(gameObject);

    internal virtual void OnPointerEnter(PointerEventData e) { }
    internal virtual void OnPointerExit(PointerEventData e) { }
    internal virtual void OnPointerDown(PointerEventData e) { }
    internal virtual void OnPointerUp(PointerEventData e) { }
    internal virtual void OnPointerClick(PointerEventData e) { }
    internal virtual void OnBeginDrag(PointerEventData e) { }
    internal virtual void OnDrag(PointerEventData e) { }
    internal virtual void OnEndDrag(PointerEventData e) { }
    internal virtual void OnScroll(PointerEventData e) { }

    /// <summary>Keyboard focus was taken away (another widget was clicked, or input was switched off).</summary>
    internal virtual void OnFocusLost() { }

    internal override bool AffectsLayout => true;

    internal override void HandleAwake() => _ = rectTransform;

    internal override void HandleDisable() => Device.EventSystem.Forget(this);
    internal override void HandleDestroy() => Device.EventSystem.Forget(this);
}
