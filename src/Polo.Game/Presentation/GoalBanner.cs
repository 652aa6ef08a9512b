using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Match;

namespace Polo.Game.Presentation;

/// <summary>
/// The goal moment on every member: a short "Goal!" banner naming the scoring team, a sound, and
/// the scorer's score label pulsing. It watches the goal counts that the host sends every frame:
/// a count one higher than before is a goal; any other change (a member arriving in the middle
/// of a match and catching up) is taken silently.
/// </summary>
public sealed class GoalBanner : MonoBehaviour
{
    public const string Title = "Goal!";

    public GameplayManager? match;
    public GameObject? banner;
    public Text? titleText;
    public Text? teamText;
    public Image? teamBar;
    public AudioSource? sound;

    /// <summary>The two score labels: the local team's (left) and the other team's (right).</summary>
    public ScorePulse? playerScore;
    public ScorePulse? rivalScore;

    public float showSeconds = 2.6f;

    /// <summary>The title grows in from this much larger over the first moments.</summary>
    public float popGrowth = 0.5f;
    public float popSeconds = 0.3f;

    private bool counting;
    private int team1Goals;
    private int team2Goals;
    private float shownFor = float.MaxValue;
    private int titleSize;

    /// <summary>The team of the goal the banner shows or showed last; 0 before the first.</summary>
    public int LastScorer { get; private set; }

    public bool Showing => banner is { activeSelf: true };

    /// <summary>How many goals the banner has shown in this match: a goal replay waits for the next.</summary>
    public int GoalsShown { get; private set; }

    public override void Awake()
    {
        if (titleText is not null) titleSize = titleText.fontSize;
    }

    public override void Update()
    {
        Animate();
        if (match is null) return;
        // Counts mean something once this member plays: before, they may still be catching up.
        if (!match.player.IsAlive()) return;
        var (one, two) = (match.player_Goals, match.rival_Goals);
        if (!counting)
        {
            (counting, team1Goals, team2Goals) = (true, one, two);
            return;
        }
        var scorer = one == team1Goals + 1 && two == team2Goals ? 1 : two == team2Goals + 1 && one == team1Goals ? 2 : 0;
        (team1Goals, team2Goals) = (one, two);
        if (scorer != 0) Show(scorer);
    }

    private void Show(int team)
    {
        LastScorer = team;
        GoalsShown++;
        shownFor = 0f;
        banner?.SetActive(true);
        if (titleText is not null) titleText.text = Title;
        if (teamText is not null)
        {
            teamText.text = team == 1 ? GameplayManager.Team1Name : GameplayManager.Team2Name;
            teamText.color = HudPalette.TeamInk(team);
        }
        if (teamBar is not null) teamBar.color = HudPalette.TeamColour(team);
        sound?.Play();
        var localTeam = match?.player?.teamNumber ?? 0;
        (team == localTeam ? playerScore : rivalScore)?.Pulse(HudPalette.TeamInk(team));
    }

    private void Animate()
    {
        if (!Showing) return;
        shownFor += Device.Time.DeltaTime;
        if (titleText is not null && titleSize > 0)
        {
            var pop = 1f - Mathf.Clamp01(shownFor / popSeconds);
            titleText.fontSize = (int)MathF.Round(titleSize * (1f + popGrowth * pop * pop));
        }
        if (shownFor >= showSeconds) banner?.SetActive(false);
    }
}
