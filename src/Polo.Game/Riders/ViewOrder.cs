namespace Polo.Game.Riders;

/// <summary>
/// Where the view's scripts run in each frame step. Riders and the ball move in the default
/// order; the camera places itself after them, and the screen's marks read the camera after that.
/// </summary>
public static class ViewOrder
{
    public const int Camera = 100;
    public const int Marks = 200;
}
