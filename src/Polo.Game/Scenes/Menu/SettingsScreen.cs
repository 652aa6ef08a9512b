using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Profile;
using Polo.Game.Replay;
using Polo.Game.Ui;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The settings screen: the volume slider with its percentage and the mute button, and the game's
/// version, the switch that records every match, and a way out. The sound settings script sits on an object that is always active, so
/// the stored volume reaches the game whether or not this screen was ever opened.
/// </summary>
public static class SettingsScreen
{
    public const string PanelName = "SettingsPanel";
    public const string SoundObjectName = "AudioManager";
    private const float CardWidth = 1100f;

    public static GameObject Build(MenuShell shell)
    {
        var d = shell.Device;
        var screen = Screen(shell, PanelName, "Settings");

        var sound = Card(d, "SoundCard", screen.transform, TopCentre, TopCentre, new Vector2(0, -150), new Vector2(CardWidth, 330), "Sound").transform;
        RowCaption(d, sound, "Volume", 110, 200);
        var slider = Slider(d, "VolumeSlider", sound, TopLeft, TopLeft, new Vector2(260, -122), new Vector2(600, 60), AudioManager.FirstVolume);
        var percent = Label(d, "VolumePercent", sound, TopLeft, TopLeft, new Vector2(890, -110), new Vector2(170, RowHeight), "", 40, MenuPalette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        var mute = Button(d, "MuteButton", sound, TopLeft, TopLeft, new Vector2(CardPadding, -215), new Vector2(300, RowHeight), "Mute", MenuPalette.Secondary, 38, "Button");

        var audio = new GameObject(d, SoundObjectName).AddComponent<AudioManager>();
        audio.volume_Slider = slider;
        audio.volume_Text = percent;
        slider.onValueChanged.AddListener(_ => audio.OnValueChanged());
        mute.onClick.AddListener(audio.ToggleMute);
        var caption = mute.gameObject.AddComponent<MuteButtonCaption>();
        caption.sound = audio;
        caption.caption = mute.GetComponentInChildren<Text>(includeInactive: true);

        var game = Card(d, "GameCard", screen.transform, TopCentre, TopCentre, new Vector2(0, -510), new Vector2(CardWidth, 320), "Game").transform;
        var version = Label(d, "Version", game, TopLeft, TopLeft, new Vector2(CardPadding, -110), new Vector2(600, RowHeight), "", BodySize, MenuPalette.Muted, TextAnchor.MiddleLeft);
        version.gameObject.AddComponent<VersionTracker>().text = version;
        var quit = Button(d, "QuitButton", game, TopRight, TopRight, new Vector2(-CardPadding, -110), new Vector2(300, RowHeight), "Quit game", MenuPalette.Secondary, 38, "Button");
        quit.onClick.AddListener(shell.Desktop.QuitGame);
        Switch(d, "RecordSwitch", game, 210, CardWidth - 2 * CardPadding, RecordSwitch.Caption, false).gameObject.AddComponent<RecordSwitch>();
        return screen;
    }
}
