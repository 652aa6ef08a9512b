using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Game.Profile;

namespace Polo.Game.Scenes.Menu;

/// <summary>Plays the menu's tune, silent while the home screen's no-music switch is on.</summary>
public sealed class MenuMusic : MonoBehaviour
{
    public AudioSource? music;

    public override void Awake() => music ??= GetComponent<AudioSource>();

    public override void Start()
    {
        Follow();
        music?.Play();
    }

    public override void Update() => Follow();

    private void Follow()
    {
        if (music is not null && Device.GetInstance<WelcomeScreen>()?.dontPlayMusic is { } off) music.mute = off.isOn;
    }
}
