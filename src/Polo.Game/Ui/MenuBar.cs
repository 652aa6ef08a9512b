using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>
/// The menu bar: every child is an entry with a button and a drop-down child named after the
/// entry with "Container" appended. Children without one of the two (a backdrop, the screens)
/// are passed over by the walks.
/// </summary>
public class MenuBar : MonoBehaviour
{
    public const string ContainerSuffix = "Container";

    public void CollapseAll()
    {
        var count = transform.childCount;
        for (var i = 0; i < count; i++)
        {
            var entry = transform.GetChild(i);
            entry.Find(entry.gameObject.name + ContainerSuffix)?.gameObject.SetActive(false);
        }
    }

    public void Expand(GameObject container)
    {
        CollapseAll();
        container.SetActive(true);
    }

    public void Collapse(GameObject container) => container.SetActive(false);

    public void Toggle(GameObject container)
    {
        if (container.activeSelf) container.SetActive(false);
        else Expand(container);
    }

    /// <summary>Whether the last of Lock and Unlock was Lock (a room is being made or waited in).</summary>
    public bool IsLocked { get; private set; }

    /// <summary>Makes every entry's button not interactable; open drop-downs stay as they are.</summary>
    public void Lock()
    {
        IsLocked = true;
        SetInteractable(false);
    }

    public void Unlock()
    {
        IsLocked = false;
        SetInteractable(true);
    }

    private void SetInteractable(bool on)
    {
        var count = transform.childCount;
        for (var i = 0; i < count; i++)
        {
            if (transform.GetChild(i).gameObject.GetComponent<Button>() is { } button) button.interactable = on;
        }
    }
}
