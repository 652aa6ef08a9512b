using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Profile;

/// <summary>Shows the name as it stands in the home screen's field, typed but perhaps not yet stored.</summary>
public class PlayerNameComponent : MonoBehaviour
{
    private Text? label;

    public override void Awake() => label = GetComponent<Text>();

    public override void Update()
    {
        if (label is not null && Device.GetInstance<WelcomeScreen>()?.playerName is { } field) label.text = field.text;
    }
}
