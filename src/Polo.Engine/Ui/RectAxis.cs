/*
 * Selects which sizeDelta component SetSizeWithCurrentAnchors solves for.
 */
namespace Polo.Engine.Ui;

public enum RectAxis
{
    Horizontal,
    Vertical,
}
