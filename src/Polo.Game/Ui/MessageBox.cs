using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>The panel that tells the player something; a second message simply replaces the first.</summary>
public class MessageBox : MonoBehaviour
{
    public Text? captionText;
    public Text? messageText;
    public GameObject? panel;

    public static MessageBox? Instance => Device.Current.GetInstance<MessageBox>();

    public override void Awake() => Device.SetInstance(this);

    public void Show(string caption, string message)
    {
        if (captionText is not null) captionText.text = caption;
        if (messageText is not null) messageText.text = message;
        panel?.SetActive(true);
    }

    /// <summary>What the panel's close button does.</summary>
    public void Hide() => panel?.SetActive(false);
}
