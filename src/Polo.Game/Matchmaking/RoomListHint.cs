using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Ui;

namespace Polo.Game.Matchmaking;

/// <summary>Says what to do when the room list shows no game, instead of an empty box.</summary>
public class RoomListHint : MonoBehaviour
{
    public GameObject? content;
    public Text? hint;
    public string emptyText = "";
    public string noMatchText = "";

    public override void Update()
    {
        if (content is null || hint is null) return;
        var shown = Helper.CountActiveItems(content) > 0;
        hint.gameObject.SetActive(!shown);
        // Rows that the search hides are still games to be had.
        if (!shown) hint.text = content.transform.childCount == 0 ? emptyText : noMatchText;
    }
}
