using System.Numerics;

namespace Polo.Engine.Ui;

/// <summary>
/// Lets a component on a widget's object refuse pointer hits. The camera is passed as a plain
/// object because widget hits do not depend on a camera here and the engine's camera type lives
/// with the renderer; implementations that do not care simply ignore it.
/// </summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, object? eventCamera);
}
