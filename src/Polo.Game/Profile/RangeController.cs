using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Profile;

/// <summary>
/// A stepper over a fixed list of values. Its label is the home screen's own team size or
/// waiting time label, so a step is what the home screen saves.
/// </summary>
public class RangeController : MonoBehaviour
{
    public GameSettingsEnum rangeSetting;
    public Button? nextButton;
    public Button? previousButton;
    public Text? valueText;
    public List<string> values = [];
    public int index;
    public bool started;

    public override void Start()
    {
        Seed();
        started = true;
    }

    /// <summary>A value changed elsewhere while the stepper was hidden is picked up when it comes back.</summary>
    public override void OnEnable()
    {
        if (started) Seed();
    }

    public void Next()
    {
        if (values.Count == 0) return;
        index++;
        if (index >= values.Count - 1)
        {
            index = values.Count - 1;
            SetShown(nextButton, false);
        }
        SetShown(previousButton, true);
        ShowValue();
    }

    public void Previous()
    {
        if (values.Count == 0) return;
        index--;
        if (index <= 0)
        {
            index = 0;
            SetShown(previousButton, false);
        }
        SetShown(nextButton, true);
        ShowValue();
    }

    private void Seed()
    {
        if (values.Count == 0) return;
        var home = Device.GetInstance<WelcomeScreen>();
        var label = rangeSetting switch
        {
            GameSettingsEnum.TeamSizePerTeam => home?.teamSize,
            GameSettingsEnum.MaxWaitBeforeStartGame => home?.maxWait,
            _ => null,
        };
        // A text that is not one of the values (a hand-edited record) keeps the current step,
        // whose value then replaces it on the label.
        if (label is not null && values.IndexOf(label.text) is var at and >= 0) index = at;
        index = Math.Clamp(index, 0, values.Count - 1);
        ShowValue();
        Refresh();
    }

    private void Refresh()
    {
        if (index <= 0)
        {
            index = 0;
            SetShown(previousButton, false);
            SetShown(nextButton, true);
        }
        else if (index < values.Count - 1)
        {
            SetShown(previousButton, true);
            SetShown(nextButton, true);
        }
        else
        {
            index = values.Count - 1;
            SetShown(previousButton, true);
            SetShown(nextButton, false);
        }
    }

    private void ShowValue()
    {
        if (valueText is not null) valueText.text = values[index];
    }

    private static void SetShown(Button? button, bool shown) => button?.gameObject.SetActive(shown);
}
