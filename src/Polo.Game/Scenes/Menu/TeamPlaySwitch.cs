using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Matchmaking;
using Polo.Game.Profile;
using Polo.Game.Riders;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The home screen's "Team play" switch beside Practice: on, the practice's computer riders play
/// as a team; off, the classic chase. Kept under its own profile key as soon as it changes.
/// </summary>
public sealed class TeamPlaySwitch : MonoBehaviour
{
    private IPreferenceStore prefs = null!;
    private Toggle? toggle;

    public override void Awake()
    {
        prefs = Device.Prefs;
        toggle = GetComponent<Toggle>();
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(PracticeLauncher.StoredStyle(prefs) == ComputerStyle.TeamPlay);
        toggle.onValueChanged.AddListener(Store);
    }

    private void Store(bool teamPlay) =>
        prefs.SetString(PrefKeys.ComputerPlay, (teamPlay ? ComputerStyle.TeamPlay : ComputerStyle.Classic).ToString());
}
