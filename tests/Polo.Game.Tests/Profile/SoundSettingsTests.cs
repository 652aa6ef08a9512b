/*
 * Tests the sound settings panel: how the stored volume and mute switch reach the device's master
 * volume, the slider and the percent label. Each test seeds the shared store, builds the panel
 * through Sound() and then moves the slider or runs ToggleMute. Volume and mute are stored apart,
 * so muting sets the master volume to 0 while the chosen volume stays in the store and on the
 * label. SaveCount shows when the settings were saved and when they were only read.
 */
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Profile;
using Polo.Game.Tests.Ui;

namespace Polo.Game.Tests.Profile;

public sealed class SoundSettingsTests : IDisposable
{
    private readonly MemoryPreferenceStore prefs = new();
    private readonly MenuDevice menu;

    public SoundSettingsTests() => menu = new MenuDevice(prefs);

    public void Dispose() => menu.Dispose();

    private float Master => menu.Device.Audio.MasterVolume;

    /// <summary>
    /// Seed the store before calling this, because the panel has already read or repaired the
    /// settings when it returns.
    /// </summary>
    private AudioManager Sound(bool slider = true)
    {
        var panel = menu.Widget("SettingsPanel");
        return menu.Build(() =>
        {
            var sound = panel.AddComponent<AudioManager>();
            // Leaves both slider and label unset, for the case where only the master volume can
            // show the result.
            if (!slider) return sound;
            sound.volume_Slider = menu.Widget("Volume", panel).AddComponent<Slider>();
            sound.volume_Text = menu.Widget("Percent", panel).AddComponent<Text>();
            // The panel does not subscribe itself here, so without this listener a moved slider
            // would neither be stored nor shown.
            sound.volume_Slider.onValueChanged.AddListener(_ => sound.OnValueChanged());
            return sound;
        });
    }

    [Fact]
    public void A_first_start_stores_and_saves_a_third_of_full_volume_unmuted()
    {
        var sound = Sound();
        Assert.Equal((0.3f, BoolText.False), (prefs.GetFloat(PrefKeys.Volume), prefs.GetString(PrefKeys.Mute)));
        // Two keys are written on a first start, but they are saved together, once.
        Assert.Equal(1, prefs.SaveCount);
        Assert.Equal(("30.0 %", 0.3f, 0.3f), (sound.volume_Text!.text, sound.volume_Slider!.value, Master));
    }

    [Theory]
    // stored volume and switch (null: no key), then the master volume and the label
    [InlineData(0.8f, "False", 0.8f, "80.0 %")]
    [InlineData(0.8f, "True", 0f, "80.0 %")]
    [InlineData(0.8f, null, 0f, "80.0 %")]   // no switch stored counts as muted
    [InlineData(0.555f, "False", 0.555f, "55.5 %")]
    [InlineData(0f, "False", 0f, "0.0 %")]
    public void Stored_settings_set_the_master_volume(float volume, string? mute, float master, string label)
    {
        prefs.SetFloat(PrefKeys.Volume, volume);
        if (mute is not null) prefs.SetString(PrefKeys.Mute, mute);
        var sound = Sound();
        Assert.Equal((master, label), (Master, sound.volume_Text!.text));
        // Readable settings are only read. A missing switch mutes the sound without being written,
        // so the key is still absent afterwards.
        Assert.Equal(0, prefs.SaveCount);
        Assert.Equal(mute is not null, prefs.HasKey(PrefKeys.Mute));
    }

    [Fact]
    public void Without_a_slider_the_stored_settings_still_reach_the_master_volume()
    {
        prefs.SetFloat(PrefKeys.Volume, 0.6f);
        prefs.SetString(PrefKeys.Mute, "False");
        Sound(slider: false);
        Assert.Equal(0.6f, Master);
    }

    [Fact]
    public void Moving_the_slider_while_muted_stores_it_and_unmuting_applies_it()
    {
        var sound = Sound();
        menu.Run(sound.ToggleMute);
        Assert.Equal((0f, BoolText.True), (Master, prefs.GetString(PrefKeys.Mute)));

        sound.volume_Slider!.value = 0.75f;
        // The slider's new value goes to the store and the label at once, but the master volume
        // stays 0 until the mute is lifted.
        Assert.Equal((0.75f, "75.0 %", 0f), (prefs.GetFloat(PrefKeys.Volume), sound.volume_Text!.text, Master));
        menu.Run(sound.ToggleMute);
        Assert.Equal((0.75f, BoolText.False), (Master, prefs.GetString(PrefKeys.Mute)));
        Assert.Equal(4, prefs.SaveCount); // first start, mute, slider, unmute
    }

    [Fact]
    public void Two_mute_presses_bring_back_the_volume_before_them()
    {
        prefs.SetFloat(PrefKeys.Volume, 0.45f);
        prefs.SetString(PrefKeys.Mute, "False");
        var sound = Sound();
        menu.Run(sound.ToggleMute);
        menu.Run(sound.ToggleMute);
        // The stored settings were complete, so there is no first-start save and the two presses
        // account for both saves.
        Assert.Equal((0.45f, BoolText.False, 2), (Master, prefs.GetString(PrefKeys.Mute), prefs.SaveCount));
    }

    [Theory]
    // what a hand edit left: the volume as a float, or as text; the switch; then what is used and stored
    [InlineData(5f, null, "False", 1f, "False")]
    [InlineData(-1f, null, "True", 0f, "True")]
    [InlineData(float.NaN, null, "False", 0.3f, "False")]
    [InlineData(null, "loud", "False", 0.3f, "False")]
    [InlineData(0.5f, null, "maybe", 0.5f, "True")] // anything but "False" mutes, and is written out as such
    public void An_unreadable_sound_record_is_used_as_best_it_can_and_written_anew(float? volume, string? volumeText, string mute, float used, string storedMute)
    {
        // Each case gives either a float or a text; the text one puts a value of the wrong kind
        // under the volume key.
        if (volume is { } v) prefs.SetFloat(PrefKeys.Volume, v);
        else prefs.SetString(PrefKeys.Volume, volumeText!);
        prefs.SetString(PrefKeys.Mute, mute);
        var sound = Sound();
        // The repaired value must be both used and stored: 5 is cut to 1 and -1 raised to 0, while
        // NaN and "loud" fall back to the first-start 0.3.
        Assert.Equal((used, used, storedMute), (sound.volume_Value, prefs.GetFloat(PrefKeys.Volume), prefs.GetString(PrefKeys.Mute)));
        Assert.Equal(storedMute == BoolText.True ? 0f : used, Master);
        Assert.Equal(1, prefs.SaveCount);
        // One error per panel, even where the bad entry is the switch and the volume was fine.
        Assert.Single(menu.Device.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
