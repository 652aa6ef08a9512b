using System.Globalization;
using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// Options > Display: each value button steps to the next choice, each switch sets its setting.
/// What it chooses is kept in the profile at once and the window follows it.
/// </summary>
public class DisplayOptions : MonoBehaviour
{
    public Text? sizeText;
    public Text? frameCapText;
    public Text? uiScaleText;
    public Toggle? fullscreen;
    public Toggle? vsync;

    private DisplaySettings settings = null!;

    public override void Awake() => settings = Device.Require<DisplaySettings>(this);

    public override void OnEnable() => Show();

    public static string SizeText(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{width} x {height}");
    public static string FrameCapText(int cap) => cap == DisplaySettings.Uncapped ? "Uncapped" : string.Create(CultureInfo.InvariantCulture, $"{cap} fps");
    public static string UiScaleText(float scale) => string.Create(CultureInfo.InvariantCulture, $"{scale * 100f:0} %");

    public void NextSize()
    {
        var sizes = DisplaySettings.Sizes;
        var next = sizes[(IndexOf(sizes, (settings.Width, settings.Height)) + 1) % sizes.Count];
        settings.ChooseSize(next.Width, next.Height);
        Show();
    }

    public void NextFrameCap()
    {
        var caps = DisplaySettings.FrameCaps;
        settings.ChooseFrameCap(caps[(IndexOf(caps, settings.FrameCap) + 1) % caps.Count]);
        Show();
    }

    public void NextUiScale()
    {
        var scales = DisplaySettings.UiScales;
        settings.ChooseUiScale(scales[(IndexOf(scales, settings.UiScale) + 1) % scales.Count]);
        Show();
    }

    public void SetFullscreen(bool on)
    {
        if (on != settings.Fullscreen) settings.ChooseFullscreen(on);
    }

    public void SetVsync(bool on)
    {
        if (on != settings.Vsync) settings.ChooseVsync(on);
    }

    /// <summary>A size the player dragged the window to is no preset: the next step starts from the first.</summary>
    private static int IndexOf<T>(IReadOnlyList<T> list, T value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(list[i], value)) return i;
        }
        return -1;
    }

    private void Show()
    {
        if (sizeText is not null) sizeText.text = SizeText(settings.Width, settings.Height);
        if (frameCapText is not null) frameCapText.text = FrameCapText(settings.FrameCap);
        if (uiScaleText is not null) uiScaleText.text = UiScaleText(settings.UiScale);
        fullscreen?.SetIsOnWithoutNotify(settings.Fullscreen);
        vsync?.SetIsOnWithoutNotify(settings.Vsync);
    }
}
