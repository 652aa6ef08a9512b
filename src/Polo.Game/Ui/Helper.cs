using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>
/// Builds and clears vertical lists: a list content's children are its rows, and its height
/// decides how far its scroll view scrolls. Only the height is ever changed.
/// </summary>
public static class Helper
{
    /// <summary>The row height and spacing that <see cref="AddListItem"/> always sizes by.</summary>
    public const int RowHeight = 300;
    public const int RowSpacing = 20;

    /// <summary>
    /// Makes a row from the template at <paramref name="path"/> as the content's last child, then
    /// sizes the content by every child it has, inactive rows and rows about to go included.
    /// </summary>
    public static GameObject AddListItem(string path, GameObject content)
    {
        var device = content.Device;
        var template = device.Resources.Load(path)
            ?? throw new InvalidOperationException($"There is no list row template \"{path}\".");
        var row = device.Instantiate(template, null, null, null);
        row.transform.SetParent(content.transform, worldPositionStays: true);
        row.transform.localScale = Vector3.One;
        var rows = content.transform.childCount;
        SetHeight(content, rows * RowHeight + rows * RowSpacing);
        return row;
    }

    /// <summary>Children whose own active flag is set, whatever their ancestors' flags.</summary>
    public static int CountActiveItems(GameObject content)
    {
        var count = 0;
        foreach (var child in content.transform.Children)
        {
            if (child.gameObject.activeSelf) count++;
        }
        return count;
    }

    public static void AdjustContentSize(GameObject content, float itemHeight, float spacing)
    {
        var active = CountActiveItems(content);
        SetHeight(content, active * itemHeight + active * spacing);
    }

    /// <summary>Destroys every row (at the end of the frame, so they still count until then) and empties the height.</summary>
    public static void DestroyList(GameObject content)
    {
        for (var i = 0; i < content.transform.childCount; i++) content.Device.Destroy(content.transform.GetChild(i).gameObject);
        SetHeight(content, 0f);
    }

    private static void SetHeight(GameObject content, float height)
    {
        if (content.GetComponent<RectTransform>() is { } rect) rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }
}
