/*
 * Lists the kinds of light; Directional is also Light's default.
 */
namespace Polo.Engine.Rendering;

public enum LightType
{
    Directional,
}
