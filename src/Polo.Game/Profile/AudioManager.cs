using System.Globalization;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// The sound settings: the master volume from a stored volume and a mute switch, a slider that
/// stores the volume as it moves and a button that flips the switch. Every change is saved at once.
/// </summary>
public class AudioManager : MonoBehaviour
{
    public const string Volume_Key = PrefKeys.Volume;
    public const string Mute_Key = PrefKeys.Mute;
    public const float FirstVolume = 0.3f;

    public Slider? volume_Slider;
    public Text? volume_Text;
    public float volume_Value;
    public bool mute_Value;

    private IPreferenceStore prefs = null!;
    private AudioMixer mixer = null!;

    /// <summary>The volume as the label shows it: 0.3 reads 30.0 %.</summary>
    public static string PercentText(float volume) => (volume * 100f).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    public override void Awake()
    {
        prefs = Device.Prefs;
        mixer = Device.Audio;
        if (prefs.HasKey(Volume_Key))
        {
            volume_Value = prefs.GetFloat(Volume_Key, float.NaN);
            // Anything but the exact word counts as muted, a missing switch too.
            mute_Value = prefs.GetString(Mute_Key) != BoolText.False;
            RepairUnreadable();
        }
        else
        {
            mute_Value = false;
            volume_Value = FirstVolume;
            prefs.SetFloat(Volume_Key, FirstVolume);
            prefs.SetString(Mute_Key, BoolText.False);
            prefs.Save();
        }
        if (volume_Slider is not null)
        {
            // Without notifying: the stored value need not be stored again.
            volume_Slider.SetValueWithoutNotify(volume_Value);
            if (volume_Text is not null) volume_Text.text = PercentText(volume_Value);
        }
        mixer.MasterVolume = mute_Value ? 0f : volume_Value;
    }

    public void OnValueChanged()
    {
        if (volume_Slider is null) return;
        volume_Value = volume_Slider.value;
        if (volume_Text is not null) volume_Text.text = PercentText(volume_Value);
        if (!mute_Value) mixer.MasterVolume = volume_Value;
        prefs.SetFloat(Volume_Key, volume_Value);
        prefs.Save();
    }

    public void ToggleMute()
    {
        mute_Value = !mute_Value;
        mixer.MasterVolume = mute_Value ? 0f : volume_Value;
        prefs.SetString(Mute_Key, BoolText.Of(mute_Value));
        prefs.Save();
    }

    /// <summary>
    /// A hand-edited profile may hold a volume that is no number or lies outside 0..1, or a switch
    /// that is neither word: what is used is written back, so the next start reads it cleanly.
    /// </summary>
    private void RepairUnreadable()
    {
        var volumeBad = !float.IsFinite(volume_Value) || volume_Value is < 0f or > 1f;
        var mute = prefs.GetString(Mute_Key);
        var muteBad = prefs.HasKey(Mute_Key) && mute is not (BoolText.True or BoolText.False);
        if (!volumeBad && !muteBad) return;
        volume_Value = float.IsFinite(volume_Value) ? Math.Clamp(volume_Value, 0f, 1f) : FirstVolume;
        prefs.SetFloat(Volume_Key, volume_Value);
        prefs.SetString(Mute_Key, BoolText.Of(mute_Value));
        prefs.Save();
        Device.Log.Error($"The stored sound settings cannot be read; they are stored anew as volume {volume_Value.ToString(CultureInfo.InvariantCulture)}, {(mute_Value ? "muted" : "not muted")}.");
    }
}
