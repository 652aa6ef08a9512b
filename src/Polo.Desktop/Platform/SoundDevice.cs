namespace Polo.Desktop.Platform;

/// <summary>
/// Whether opening audio is worth trying. On Linux without any sound card or sound server the
/// audio library prints a screen of ALSA errors before giving up, so we skip it and stay silent.
/// </summary>
internal static class SoundDevice
{
    public static bool Likely(Func<string, string?> env, Func<string, bool> exists)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (exists("/dev/snd") || !string.IsNullOrEmpty(env("PULSE_SERVER")) || !string.IsNullOrEmpty(env("ALSA_CONFIG_PATH"))) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0")));
    }

    public static bool Likely() => Likely(Environment.GetEnvironmentVariable, p => Directory.Exists(p) || File.Exists(p));
}
