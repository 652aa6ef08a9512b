using Polo.Engine;
using Polo.Engine.Audio;

namespace Polo.Game.Ui;

/// <summary>
/// Switches the menu's screens: its children, one of which is shown at a time. Every switch
/// plays the click sound.
/// </summary>
public class DesktopManager : MonoBehaviour
{
    public AudioSource? audioPlayer;

    /// <summary>Sound first, then hide, then show, so the asked-for screen is active afterwards even when it is one of ours.</summary>
    public void ShowScreen(GameObject screen)
    {
        if (audioPlayer.IsAlive()) audioPlayer!.Play();
        HideAllScreens();
        screen.SetActive(true);
    }

    /// <summary>Hides every screen, unless there is only one: a lone screen keeps its flag.</summary>
    public void HideAllScreens()
    {
        var count = transform.childCount;
        if (count < 2) return;
        for (var i = 0; i < count; i++) transform.GetChild(i).gameObject.SetActive(false);
    }

    public void QuitGame() => Device.Quit();
}
