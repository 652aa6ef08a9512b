namespace Polo.Engine.Ui;

/// <summary>A push button: its click listeners run when a press is released over it.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick { get; }

    public Button()
    {
        onClick = new(this);
    }

    internal override void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
