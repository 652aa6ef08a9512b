namespace Polo.Engine.Animation;

/// <summary>Raises the alpha of the image on its object towards 1 while the bool "FadeOut" is true.</summary>
public sealed class ImageFade : MonoBehaviour
{
    public string parameter = "FadeOut";

    /// <summary>Alpha gained per second.</summary>
    public float fadeRate = 2f;

    private Animator? animator;
    private IHasColor? image;

    public override void Awake()
    {
        animator = GetComponent<Animator>();
        image = GetComponent<IHasColor>();
    }

    public override void Update()
    {
        animator ??= GetComponent<Animator>();
        image ??= GetComponent<IHasColor>();
        if (animator is null || image is null || !animator.GetBool(parameter)) return;
        var c = image.color;
        if (c.a >= 1f) return;
        image.color = c.WithAlpha(Mathf.MoveTowards(c.a, 1f, fadeRate * animator.DeltaTime));
    }
}
