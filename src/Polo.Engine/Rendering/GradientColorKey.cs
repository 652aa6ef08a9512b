/*
 * Pairs a colour with its gradient position; Gradient.Evaluate overrides the colour's alpha.
 */
namespace Polo.Engine.Rendering;

public readonly record struct GradientColorKey(Color color, float time);
