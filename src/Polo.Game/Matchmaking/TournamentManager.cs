using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;

namespace Polo.Game.Matchmaking;

/// <summary>The tournament browser: one card at a time, previous and next, and B / N to scroll the view.</summary>
public class TournamentManager : MonoBehaviour
{
    public const float KeyScrollStep = 0.1f;

    /// <summary>How fast a view nudged by B or N glides back to where it rests, per second.</summary>
    public const float ReturnSpeed = 6f;

    public GameObject[] trophies = [];
    public int trophyIndex;
    public Button? previousButton;
    public Button? nextButton;
    public Text? trophyName;
    public Text? requiredCoins;
    public Text? rewardCoins;

    private InputState input = null!;
    private EventSystem events = null!;
    private ScrollRect? view;
    private float restPosition;

    public override void Awake()
    {
        input = Device.Input;
        events = Device.EventSystem;
        var n = transform.childCount;
        // With no children, whatever array was already assigned stays in place.
        if (n == 0) return;
        trophies = new GameObject[n];
        for (var i = 0; i < n; i++) trophies[i] = transform.GetChild(i).gameObject;
    }

    public override void OnEnable()
    {
        if (previousButton is not null) previousButton.interactable = true;
        if (nextButton is not null) nextButton.interactable = true;
    }

    public override void Start()
    {
        view = GetComponentInParent<ScrollRect>();
        if (view is not null) restPosition = view.horizontalNormalizedPosition;
        Apply();
    }

    /// <summary>Shows one card straight away (an ad for that trophy was pressed), with the buttons as browsing there would leave them.</summary>
    public void ShowTrophy(int index)
    {
        if (trophies.Length == 0) return;
        trophyIndex = Math.Clamp(index, 0, trophies.Length - 1);
        previousButton?.gameObject.SetActive(trophyIndex > 0);
        nextButton?.gameObject.SetActive(trophyIndex < trophies.Length - 1);
        ShowCard();
    }

    public void NextTrophy()
    {
        if (trophies.Length == 0) return;
        trophyIndex++;
        // Stops at the last card and hides the next button there: with three cards, going from
        // index 1 gives 2, which equals Length - 1. Previous is shown again because a step forward
        // leaves a card behind.
        if (trophyIndex >= trophies.Length - 1)
        {
            trophyIndex = trophies.Length - 1;
            nextButton?.gameObject.SetActive(false);
        }
        previousButton?.gameObject.SetActive(true);
        ShowCard();
    }

    public void PreviousTrophy()
    {
        if (trophies.Length == 0) return;
        trophyIndex--;
        if (trophyIndex <= 0)
        {
            trophyIndex = 0;
            previousButton?.gameObject.SetActive(false);
        }
        nextButton?.gameObject.SetActive(true);
        ShowCard();
    }

    private void ShowCard()
    {
        // Hiding every card first leaves just the selected one active. The index must already be
        // in range, which both callers ensure by clamping it.
        HideAll();
        trophies[trophyIndex].SetActive(true);
        Apply();
    }

    public void Apply()
    {
        // Start calls this even when there are no cards; index 0 with length 0 returns here,
        // leaving the labels untouched.
        if (trophyIndex < 0 || trophyIndex >= trophies.Length) return;
        if (trophies[trophyIndex].GetComponent<TournamentDescription>() is not { } card) return;
        if (trophyName is not null) trophyName.text = card.trophyName;
        if (requiredCoins is not null) requiredCoins.text = card.required.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (rewardCoins is not null) rewardCoins.text = card.reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void HideAll()
    {
        foreach (var card in trophies) card.SetActive(false);
    }

    public override void Update()
    {
        // Letters typed into a field are not browsing.
        if (events.IsEditingText) return;
        var step = input.GetKeyDown(Key.B) ? -KeyScrollStep : input.GetKeyDown(Key.N) ? KeyScrollStep : 0f;
        if (view is null) return;
        if (step != 0f)
        {
            view.horizontalNormalizedPosition += step;
            return;
        }
        // The nudge is a look to the side: the card comes back to the middle by itself.
        var at = view.horizontalNormalizedPosition;
        if (at == restPosition) return;
        var next = at + (restPosition - at) * Math.Clamp(Device.Time.UnscaledDeltaTime * ReturnSpeed, 0f, 1f);
        view.horizontalNormalizedPosition = MathF.Abs(next - restPosition) < 0.001f ? restPosition : next;
    }
}
