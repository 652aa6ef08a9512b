using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Prefs;
using Polo.Engine.Ui;
using Polo.Game.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// The chest list: it shows the earned chest as a card when the menu opens, and its button is
/// usable only while there is a card to look at.
/// </summary>
public class ChestManager : MonoBehaviour
{
    public const string ChestTemplate = "Chest/Chest";

    /// <summary>Developer shortcut: earns a chest without playing a match.</summary>
    public const Key EarnChestKey = Key.U;

    public Button? chestButton;
    public GameObject? content;

    private IPreferenceStore prefs = null!;
    private InputState input = null!;
    private EventSystem events = null!;

    public override void Awake()
    {
        prefs = Device.Prefs;
        input = Device.Input;
        events = Device.EventSystem;
    }

    // However many matches were played, the flag is one key, so there is at most one card.
    public override void Start()
    {
        if (prefs.HasKey(PrefKeys.Chest) && content is not null) Helper.AddListItem(ChestTemplate, content);
    }

    public override void Update()
    {
        if (chestButton is not null) chestButton.interactable = content is not null && content.transform.childCount > 0;
        // Not while a name is being typed: the letter belongs to the text.
        if (Developer.Instance is { development: true } && !events.IsEditingText && input.GetKeyDown(EarnChestKey)) prefs.SetInt(PrefKeys.Chest, 1);
    }
}
