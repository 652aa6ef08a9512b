using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>
/// A paged horizontal view: buttons and swipes step a target position, the view glides towards
/// it, and a second after each step it is snapped exactly onto it. In manual mode the pages are
/// given positions; otherwise each step moves by <see cref="scrollStep"/> between 0 and 1.
/// </summary>
public class Gx_ScrollRectController : MonoBehaviour
{
    public const float AdjustDelay = 1f;

    public ScrollRect? scrollRect;
    public bool useManualScrolls;
    public float[] manualScrolls = [];
    public int scrollIndex;
    public float scrollTo;
    public float scrollStep = 0.1f;
    public float scrollSpeed = 12f;
    public Button? nextButton;
    public Button? previousButton;
    public Vector2 mouseA;
    public Vector2 mouseB;

    private InputState? input;

    public override void Awake() => input = Device.Input;

    public override void Start() => scrollTo = 0f;

    public override void Update()
    {
        if (scrollRect is not null)
        {
            var blend = Mathf.Clamp01(Device.Time.DeltaTime * scrollSpeed);
            var now = scrollRect.horizontalNormalizedPosition;
            scrollRect.horizontalNormalizedPosition = now + (Target - now) * blend;
        }
        Swipe();
    }

    /// <summary>Read for the whole screen, not only over the view: a drag anywhere pages it.</summary>
    private void Swipe()
    {
        if (input is null) return;
        if (input.PointerDown) mouseA = input.PointerPosition;
        if (input.PointerHeld || input.PointerDown) mouseB = input.PointerPosition;
        if (!input.PointerUp) return;
        if (mouseA.X < mouseB.X) Previous();
        else if (mouseA.X > mouseB.X) Next();
    }

    public void Next()
    {
        if (useManualScrolls)
        {
            scrollIndex++;
            if (scrollIndex >= manualScrolls.Length - 1)
            {
                scrollIndex = Math.Max(0, manualScrolls.Length - 1);
                SetShown(nextButton, false);
            }
        }
        else
        {
            scrollTo += scrollStep;
            if (scrollTo >= 1f)
            {
                scrollTo = 1f;
                SetShown(nextButton, false);
            }
        }
        SetShown(previousButton, true);
        Invoke(nameof(Adjust), AdjustDelay);
    }

    public void Previous()
    {
        if (useManualScrolls)
        {
            scrollIndex--;
            if (scrollIndex <= 0)
            {
                scrollIndex = 0;
                SetShown(previousButton, false);
            }
        }
        else
        {
            scrollTo -= scrollStep;
            if (scrollTo <= 0f)
            {
                scrollTo = 0f;
                SetShown(previousButton, false);
            }
        }
        SetShown(nextButton, true);
        Invoke(nameof(Adjust), AdjustDelay);
    }

    /// <summary>Ends the glide on the current target.</summary>
    public void Adjust()
    {
        if (scrollRect is not null) scrollRect.horizontalNormalizedPosition = Target;
    }

    private float Target => useManualScrolls
        ? manualScrolls.Length == 0 ? 0f : manualScrolls[Math.Clamp(scrollIndex, 0, manualScrolls.Length - 1)]
        : scrollTo;

    private static void SetShown(Button? button, bool shown) => button?.gameObject.SetActive(shown);
}
