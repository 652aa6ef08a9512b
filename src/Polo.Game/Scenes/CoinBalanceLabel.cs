using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Profile;

namespace Polo.Game.Scenes;

/// <summary>Shows the stored coin balance, read every frame so spending shows at once.</summary>
public sealed class CoinBalanceLabel : MonoBehaviour
{
    public Text? label;

    private IPreferenceStore prefs = null!;

    public override void Awake() => prefs = Device.Prefs;

    public override void Update()
    {
        if (label is not null) label.text = prefs.GetInt(PrefKeys.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
