namespace Polo.Engine.Animation;

/// <summary>
/// Named float and bool parameters that scripts set and small controllers next to it
/// (the game's gait and swing, <see cref="ImageFade"/>) play from.
/// A parameter never set reads as 0 or false.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);

    /// <summary>Playback rate of the controllers; 0 freezes them.</summary>
    public float speed { get; set; } = 1f;

    public AnimatorController runtimeAnimatorController { get; } = new();

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, float> FloatParameters => floats;
    public IReadOnlyDictionary<string, bool> BoolParameters => bools;

    public void AddClip(string name, float length) => runtimeAnimatorController.AddClip(name, length);
    public float GetClipLength(string name) => runtimeAnimatorController.GetClipLength(name);

    /// <summary>Frame time for the controllers, scaled by <see cref="speed"/>; 0 while switched off.</summary>
    public float DeltaTime => isActiveAndEnabled ? Device.Time.DeltaTime * speed : 0f;
}
