using Polo.Engine;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>Marks the local member's side of the scoreboard, so a player on the right-hand team knows the right-hand score is theirs.</summary>
[DefaultExecutionOrder(ViewOrder.Marks)]
public sealed class OwnTeamMark : MonoBehaviour
{
    public MatchFocus? focus;
    public GameObject? teamOneMark;
    public GameObject? teamTwoMark;

    public override void LateUpdate()
    {
        var team = focus?.LocalTeam ?? 0;
        Show(teamOneMark, team == 1);
        Show(teamTwoMark, team == 2);
    }

    private static void Show(GameObject? mark, bool on)
    {
        if (mark is not null && mark.activeSelf != on) mark.SetActive(on);
    }
}
