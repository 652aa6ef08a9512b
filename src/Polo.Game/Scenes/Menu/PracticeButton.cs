using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Matchmaking;
using Polo.Game.Ui;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The home screen's Practice button: starts today's practice match, stays pressed-in while one is
/// on its way, and tells the player in the message box when it cannot start.
/// </summary>
public sealed class PracticeButton : MonoBehaviour
{
    public const string FailedCaption = "No practice";

    public int practiceMinutes = 5;

    private Button? button;
    private PracticeLauncher? launcher;

    public override void Awake()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(Launch);
    }

    public override void Update()
    {
        if (button is not null) button.interactable = !launcher.IsAlive();
    }

    public void Launch()
    {
        if (launcher.IsAlive()) return;
        launcher = PracticeLauncher.Begin(Device, practiceMinutes);
        launcher.Failed += Tell;
    }

    private void Tell(string problem)
    {
        if (!this.IsAlive()) return;
        Device.GetInstance<MessageBox>()?.Show(FailedCaption, problem);
    }
}
