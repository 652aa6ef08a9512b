using System.Numerics;
using Raylib_cs;

namespace Polo.Desktop.Platform;

/// <summary>The window's icon, drawn here rather than shipped: a green disc of turf, a mallet across it and the orange ball.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Set()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 1, new Color(38, 110, 52, 255));
        Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 6, new Color(58, 140, 70, 255));
        // The mallet: a cane from the top left to a head low on the right.
        Raylib.ImageDrawLineEx(ref image, new Vector2(14, 12), new Vector2(42, 44), 4, new Color(232, 220, 190, 255));
        Raylib.ImageDrawLineEx(ref image, new Vector2(34, 50), new Vector2(50, 38), 8, new Color(120, 72, 40, 255));
        Raylib.ImageDrawCircle(ref image, 22, 46, 7, new Color(255, 140, 20, 255));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
