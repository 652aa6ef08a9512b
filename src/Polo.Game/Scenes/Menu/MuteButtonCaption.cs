using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Profile;

namespace Polo.Game.Scenes.Menu;

/// <summary>Names what the mute button will do: Mute while sound plays, Unmute while it is off.</summary>
public sealed class MuteButtonCaption : MonoBehaviour
{
    public const string MuteText = "Mute";
    public const string UnmuteText = "Unmute";

    public AudioManager? sound;
    public Text? caption;

    public override void Update()
    {
        if (sound is not null && caption is not null) caption.text = sound.mute_Value ? UnmuteText : MuteText;
    }
}
