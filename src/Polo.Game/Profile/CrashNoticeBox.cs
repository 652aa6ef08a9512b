using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game.Ui;

namespace Polo.Game.Profile;

/// <summary>Tells the player once, in the menu's message box, that the game stopped last time and where its report is.</summary>
public class CrashNoticeBox : MonoBehaviour
{
    public const string Caption = "Polo stopped";

    public MessageBox? box;

    private CrashNotice? notice;
    private IPreferenceStore? prefs;

    public static string Message(string path) =>
        $"Polo stopped unexpectedly last time. A report was saved as {Path.GetFileName(path)} in {Path.GetDirectoryName(path)}";

    public override void Awake()
    {
        // Optional: there is one only when the last run crashed unseen.
        notice = Device.GetService<CrashNotice>();
        prefs = Device.Prefs;
    }

    public override void Start()
    {
        if (notice is null || prefs is null || box is null) return;
        var name = Path.GetFileName(notice.ReportPath);
        // Once: back from a match, or on the next start, the same report is not told again.
        if (prefs.GetString(PrefKeys.CrashReportTold) == name) return;
        prefs.SetString(PrefKeys.CrashReportTold, name);
        box.Show(Caption, Message(notice.ReportPath));
        Device.Log.Info("Told the player of the crash report " + notice.ReportPath);
    }
}
