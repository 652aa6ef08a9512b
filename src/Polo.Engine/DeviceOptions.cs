using Polo.Engine.Prefs;

namespace Polo.Engine;

public sealed class DeviceOptions
{
    public string Name { get; init; } = "device";
    public IPreferenceStore? Prefs { get; init; }
    public IClock? Clock { get; init; }
    public int RandomSeed { get; init; } = 1;

    /// <summary>Frame time used by <see cref="Device.Step()"/>; headless devices run on it so tests are exact.</summary>
    public float FixedFrameTime { get; init; } = 1f / 60f;

    public bool LogToConsole { get; init; }
    public string? LogFile { get; init; }
}
