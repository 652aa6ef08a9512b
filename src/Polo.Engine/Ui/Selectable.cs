namespace Polo.Engine.Ui;

/// <summary>Base of widgets the player presses: interactable switch, hover and press state.</summary>
public abstract class Selectable : UiBehaviour
{
    public bool interactable { get; set; } = true;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic the state tint applies to; the image on the same object when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        // A press dragged off the widget looks released, since letting go there will not click.
        : IsPressed && IsHovered ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint for the current state.</summary>
    public Color currentTint => colors.For(currentSelectionState);

    public Graphic? TargetGraphic => targetGraphic ?? GetComponent<Graphic>();

    public bool IsInteractable() => interactable && IsShown;

    internal override bool WantsPress => true;
    internal override bool WantsHover => true;

    internal override void OnPointerEnter(PointerEventData e) => IsHovered = true;
    internal override void OnPointerExit(PointerEventData e) => IsHovered = false;

    internal override void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPressed = true;
    }

    internal override void OnPointerUp(PointerEventData e) => IsPressed = false;

    internal override void HandleDisable()
    {
        IsHovered = false;
        IsPressed = false;
        base.HandleDisable();
    }
}
