/*
 * Refreshes the result panel every frame: Update picks the team for each side, and Side builds its
 * text from the match's names and goals.
 */
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Match;

namespace Polo.Game.Presentation;

/// <summary>Both teams' goals on the result panel, the local team on the left as on the scoreboard.</summary>
public sealed class FinalScore : MonoBehaviour
{
    public GameplayManager? match;
    public Text? leftText;
    public Text? rightText;
    public Image? leftBar;
    public Image? rightBar;

    public override void Update()
    {
        if (match is null) return;
        // With no player, or any number but 2, team 1 takes the left.
        var localTeam = match.player is { teamNumber: 2 } ? 2 : 1;
        // Swaps the teams: 3 - 1 = 2 and 3 - 2 = 1.
        var other = 3 - localTeam;
        if (leftText is not null) leftText.text = Side(localTeam, left: true);
        if (rightText is not null) rightText.text = Side(other, left: false);
        if (leftBar is not null) leftBar.color = Art.HudPalette.TeamColour(localTeam);
        if (rightBar is not null) rightBar.color = Art.HudPalette.TeamColour(other);
    }

    private string Side(int team, bool left)
    {
        var name = team == 1 ? GameplayManager.Team1Name : GameplayManager.Team2Name;
        // player_Goals is team 1's count whoever is local, so a team 2 member's own goals come
        // from rival_Goals.
        var goals = team == 1 ? match!.player_Goals : match!.rival_Goals;
        return left ? $"{name}  {goals}" : $"{goals}  {name}";
    }
}
