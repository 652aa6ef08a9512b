namespace Polo.Engine.Ui;

/// <summary>How an interactive widget should look right now.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
