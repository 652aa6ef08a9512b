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
