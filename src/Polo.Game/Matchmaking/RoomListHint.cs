using Polo.Engine;
using Polo.Game.Ui;

namespace Polo.Game.Matchmaking;

/// <summary>Says what to do when the room list shows no game, instead of an empty box.</summary>
public class RoomListHint : MonoBehaviour
{
    public GameObject? content;
    public GameObject? hint;

    public override void Update()
    {
        if (content is not null) hint?.SetActive(Helper.CountActiveItems(content) == 0);
    }
}
