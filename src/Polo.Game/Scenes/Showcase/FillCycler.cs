using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Scenes.Showcase;

/// <summary>Runs a filled image up and down so the fill can be watched.</summary>
public sealed class FillCycler : MonoBehaviour
{
    public Image? image;

    public override void Update()
    {
        if (image is not null) image.fillAmount = 0.55f + 0.35f * MathF.Sin((float)Device.Time.UnscaledTime * 0.8f);
    }
}
