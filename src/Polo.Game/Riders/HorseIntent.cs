namespace Polo.Game.Riders;

/// <summary>
/// What the controls ask of a horse this frame, in the rider's stick units: drive forward (back
/// when negative) and turn (right when positive). The controls write it, <see cref="HorseMotion"/>
/// rides it, and the horse's Animator only shows it.
/// </summary>
public readonly record struct HorseIntent(float Drive, float Turn);
