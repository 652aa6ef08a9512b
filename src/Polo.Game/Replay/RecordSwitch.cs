using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Profile;

namespace Polo.Game.Replay;

/// <summary>The settings' "Record matches" switch: kept under its own profile key as soon as it changes; the recorder reads it when a match begins.</summary>
public sealed class RecordSwitch : MonoBehaviour
{
    public const string Caption = "Record matches (into the profile's Recordings folder)";

    private IPreferenceStore prefs = null!;

    public override void Awake()
    {
        prefs = Device.Prefs;
        if (GetComponent<Toggle>() is not { } toggle) return;
        toggle.SetIsOnWithoutNotify(prefs.GetInt(PrefKeys.RecordMatches) == 1);
        toggle.onValueChanged.AddListener(on => prefs.SetInt(PrefKeys.RecordMatches, on ? 1 : 0));
    }
}
