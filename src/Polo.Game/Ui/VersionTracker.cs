using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>Shows the game's version each time its label is switched on.</summary>
public class VersionTracker : MonoBehaviour
{
    public const string Prefix = "Version ";

    /// <summary>The game's version: major, minor and patch of this assembly.</summary>
    public static string GameVersion => typeof(VersionTracker).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public Text? text;

    public override void OnEnable()
    {
        if (text is not null) text.text = Prefix + GameVersion;
    }
}
