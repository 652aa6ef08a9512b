/*
 * Blends an image towards transparent white while its object is enabled; disabling stops the blend
 * and puts the starting alpha back for the next showing.
 */
using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>Fades its image to transparent white each time it is switched on, from <see cref="initAlpha"/>.</summary>
public class Fade : MonoBehaviour
{
    private static readonly Color Gone = new(1f, 1f, 1f, 0f);

    public Image? image;
    public bool fadeOut;
    public float initAlpha = 0.5f;
    public float speed = 100f;

    public override void Awake()
    {
        image = GetComponent<Image>();
        SetAlpha(initAlpha);
    }

    public override void OnEnable() => fadeOut = true;

    public override void Update()
    {
        if (!fadeOut || image is null) return;
        // The blend is capped at 1 so it can't overshoot: at speed 100, a frame of 0.01 seconds or
        // longer reaches Gone in one step.
        image.color = Color.Lerp(image.color, Gone, MathF.Min(1f, speed * Device.Time.DeltaTime));
    }

    public override void OnDisable()
    {
        fadeOut = false;
        SetAlpha(initAlpha);
    }

    private void SetAlpha(float alpha)
    {
        if (image is not null) image.color = image.color.WithAlpha(alpha);
    }
}
