/*
 * Pairs an opacity with its gradient position; Gradient sorts these by time.
 */
namespace Polo.Engine.Rendering;

public readonly record struct GradientAlphaKey(float alpha, float time);
