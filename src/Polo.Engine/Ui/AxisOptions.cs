/*
 * Limits a Joystick's movement, and tells SnapFloat which component to snap.
 */
namespace Polo.Engine.Ui;

public enum AxisOptions
{
    Both,
    HorizontalOnly,
    VerticalOnly,
}
