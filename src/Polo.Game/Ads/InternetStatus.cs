using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ads;

/// <summary>The connectivity icon: one picture while the monitor finds the internet, another while it does not.</summary>
public class InternetStatus : MonoBehaviour
{
    public Image? statusImage;
    public Sprite? availableSprite;
    public Sprite? notAvailableSprite;

    private Device device = null!;

    public override void Awake()
    {
        device = Device;
        statusImage = GetComponent<Image>();
    }

    public override void Update()
    {
        if (statusImage is null) return;
        statusImage.sprite = device.GetInstance<Internet>()?.IsAvailable == true ? availableSprite : notAvailableSprite;
    }
}
