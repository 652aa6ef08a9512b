/*
 * Watches for presses each frame and collapses the MenuBar on the same object unless the press
 * landed inside one of its entries. A press that hits no widget at all collapses it too.
 */
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Ui;

namespace Polo.Game.Scenes.Menu;

/// <summary>Closes the menu bar's drop-downs when the pointer goes down anywhere but on an entry or its drop-down.</summary>
public sealed class DropDownCloser : MonoBehaviour
{
    private MenuBar? bar;
    private InputState? input;
    private EventSystem? widgets;

    public override void Awake()
    {
        bar = GetComponent<MenuBar>();
        input = Device.Input;
        widgets = Device.EventSystem;
    }

    public override void Update()
    {
        if (bar is null || input is null || widgets is null || !input.PointerDown) return;
        if (widgets.PointerTarget is { } target && IsInEntry(target.transform)) return;
        bar.CollapseAll();
    }

    private bool IsInEntry(Transform t)
    {
        // Climbs to the bar's direct child, which alone decides: it must have a button and a
        // drop-down container named after it. A press on the bar itself or outside it runs out of
        // parents and gives false.
        for (; t.parent is not null; t = t.parent)
        {
            if (t.parent != transform) continue;
            return t.gameObject.GetComponent<Button>() is not null && t.Find(t.gameObject.name + MenuBar.ContainerSuffix) is not null;
        }
        return false;
    }
}
