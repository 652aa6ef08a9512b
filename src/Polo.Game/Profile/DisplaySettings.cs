using Polo.Engine;
using Polo.Engine.Prefs;

namespace Polo.Game.Profile;

/// <summary>
/// How the window is shown, kept in the profile: its size and place and whether it fills the
/// screen (what the window last was, restored on the next start), the frame cap, vsync and the
/// interface's scale (what Options > Display chose). One per device. A change made in the menu
/// moves <see cref="Revision"/>, which the window watches to apply it; the window's own size and
/// place are written back with <see cref="Remember"/>.
/// </summary>
public sealed class DisplaySettings
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The window's sides are kept within these, whatever the store says.</summary>
    public const int MinSide = 200;
    public const int MaxSide = 8192;

    /// <summary>A window placed further out than this is off every sensible desktop: it is centred instead.</summary>
    public const int MaxOffset = 100_000;

    public const int Uncapped = 0;

    public static IReadOnlyList<(int Width, int Height)> Sizes { get; } = [(1024, 576), (1280, 720), (1600, 900), (1920, 1080)];
    public static IReadOnlyList<int> FrameCaps { get; } = [30, 60, 120, Uncapped];
    /// <summary>
    /// The screens are laid out to fill the window at 100 %: above it they would run off a window of
    /// the same shape, so the choices shrink the interface (more of the field shows) and stop there.
    /// </summary>
    public static IReadOnlyList<float> UiScales { get; } = [0.7f, 0.8f, 0.9f, 1f];

    private IPreferenceStore? prefs;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>The window's top left corner on the desktop; null to let the system place it.</summary>
    public (int X, int Y)? Position { get; private set; }

    public bool Fullscreen { get; private set; }
    public int FrameCap { get; private set; } = 60;
    public bool Vsync { get; private set; } = true;
    public float UiScale { get; private set; } = 1f;

    /// <summary>Counts the changes made from the menu.</summary>
    public int Revision { get; private set; }

    /// <summary>The stored settings; a value missing or out of its range keeps its default.</summary>
    public static DisplaySettings Load(IPreferenceStore prefs)
    {
        var s = new DisplaySettings { prefs = prefs };
        int width = prefs.GetInt(Key(nameof(Width))), height = prefs.GetInt(Key(nameof(Height)));
        if (IsSide(width) && IsSide(height)) (s.Width, s.Height) = (width, height);
        if (prefs.HasKey(Key("X")) && prefs.HasKey(Key("Y")))
        {
            int x = prefs.GetInt(Key("X")), y = prefs.GetInt(Key("Y"));
            if (Math.Abs(x) <= MaxOffset && Math.Abs(y) <= MaxOffset) s.Position = (x, y);
        }
        s.Fullscreen = prefs.GetInt(Key(nameof(Fullscreen))) == 1;
        if (prefs.HasKey(Key(nameof(FrameCap))) && FrameCaps.Contains(prefs.GetInt(Key(nameof(FrameCap))))) s.FrameCap = prefs.GetInt(Key(nameof(FrameCap)));
        s.Vsync = prefs.GetInt(Key(nameof(Vsync)), 1) == 1;
        if (UiScales.Contains(prefs.GetFloat(Key(nameof(UiScale))))) s.UiScale = prefs.GetFloat(Key(nameof(UiScale)));
        return s;
    }

    public static bool IsSide(int pixels) => pixels is >= MinSide and <= MaxSide;

    /// <summary>A size preset chosen in the menu; it also leaves fullscreen, so the player sees it.</summary>
    public void ChooseSize(int width, int height)
    {
        if (!IsSide(width) || !IsSide(height)) return;
        (Width, Height) = (width, height);
        Fullscreen = false;
        Changed();
    }

    public void ChooseFullscreen(bool on)
    {
        Fullscreen = on;
        Changed();
    }

    public void ChooseFrameCap(int cap)
    {
        if (!FrameCaps.Contains(cap)) return;
        FrameCap = cap;
        Changed();
    }

    public void ChooseVsync(bool on)
    {
        Vsync = on;
        Changed();
    }

    public void ChooseUiScale(float scale)
    {
        if (!UiScales.Contains(scale)) return;
        UiScale = scale;
        Changed();
    }

    /// <summary>The window as it is now (the player may have resized, moved or toggled it); kept for the next start.</summary>
    public void Remember(int width, int height, (int X, int Y)? position, bool fullscreen)
    {
        if (IsSide(width) && IsSide(height)) (Width, Height) = (width, height);
        if (position is { } p && Math.Abs(p.X) <= MaxOffset && Math.Abs(p.Y) <= MaxOffset) Position = p;
        Fullscreen = fullscreen;
        Save();
    }

    private void Changed()
    {
        Revision++;
        Save();
    }

    private void Save()
    {
        if (prefs is null) return;
        prefs.SetInt(Key(nameof(Width)), Width);
        prefs.SetInt(Key(nameof(Height)), Height);
        if (Position is { } p)
        {
            prefs.SetInt(Key("X"), p.X);
            prefs.SetInt(Key("Y"), p.Y);
        }
        prefs.SetInt(Key(nameof(Fullscreen)), Fullscreen ? 1 : 0);
        prefs.SetInt(Key(nameof(FrameCap)), FrameCap);
        prefs.SetInt(Key(nameof(Vsync)), Vsync ? 1 : 0);
        prefs.SetFloat(Key(nameof(UiScale)), UiScale);
    }

    private static string Key(string name) => PrefKeys.DisplayPrefix + name;
}
