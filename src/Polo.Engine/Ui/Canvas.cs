namespace Polo.Engine.Ui;

/// <summary>
/// The root of a tree of widgets. Canvases draw in order of sortingOrder, then of creation;
/// a disabled canvas neither draws nor takes input. A canvas inside another canvas is simply
/// part of the outer tree (its own switch still hides its subtree).
/// </summary>
public sealed class Canvas : Behaviour
{
    private long creationIndex;
    private int sortingOrderValue;
    private bool overReservedEdgesValue;

    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            if (sortingOrderValue == value) return;
            sortingOrderValue = value;
            Owner?.Device.LayoutChanged();
        }
    }

    /// <summary>
    /// Lays out over the whole window, the screen's reserved strips included: the strip itself
    /// (a banner) and what must cover everything (a full-screen ad). Other canvases stay between the strips.
    /// </summary>
    public bool overReservedEdges
    {
        get => overReservedEdgesValue;
        set
        {
            if (overReservedEdgesValue == value) return;
            overReservedEdgesValue = value;
            Owner?.Device.LayoutChanged();
        }
    }

    /// <summary>This canvas's area in reference units, origin at the window's lower-left corner, y up.</summary>
    public Rect area => overReservedEdges ? CanvasScaling.WindowRect(Device.Screen) : CanvasScaling.CanvasRect(Device.Screen);

    internal override bool AffectsLayout => true;

    /// <summary>Reference units to window pixels, for this device's window.</summary>
    public float scaleFactor => CanvasScaling.ScaleFactor(Device.Screen);

    internal long CreationIndex
    {
        get
        {
            if (creationIndex == 0) creationIndex = Device.EventSystem.NextCreationIndex();
            return creationIndex;
        }
    }

    internal override void HandleAwake() => _ = CreationIndex;
}
