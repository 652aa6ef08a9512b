namespace Polo.Engine.Animation;

/// <summary>A named animation with its length in seconds.</summary>
public sealed record AnimationClip(string name, float length);
