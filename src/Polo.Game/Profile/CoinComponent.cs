using System.Globalization;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;

namespace Polo.Game.Profile;

/// <summary>Shows the coin balance on its label, read every frame so a payment shows at once.</summary>
public class CoinComponent : MonoBehaviour
{
    private Text? label;
    private IPreferenceStore prefs = null!;

    public override void Awake()
    {
        label = GetComponent<Text>();
        prefs = Device.Prefs;
    }

    public override void Update()
    {
        if (label is not null) label.text = prefs.GetInt(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
    }
}
