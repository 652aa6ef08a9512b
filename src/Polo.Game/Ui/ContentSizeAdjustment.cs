using Polo.Engine;

namespace Polo.Game.Ui;

/// <summary>Keeps a list content as tall as its active rows, resizing only when their number changes.</summary>
public class ContentSizeAdjustment : MonoBehaviour
{
    public float itemHeight = 300f;
    public float itemSpacing = 20f;
    public int children;

    public override void Start()
    {
        children = Helper.CountActiveItems(gameObject);
        Helper.AdjustContentSize(gameObject, itemHeight, itemSpacing);
    }

    public override void Update()
    {
        var active = Helper.CountActiveItems(gameObject);
        if (active == children) return;
        children = active;
        Helper.AdjustContentSize(gameObject, itemHeight, itemSpacing);
    }
}
