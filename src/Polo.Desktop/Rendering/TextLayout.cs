using System.Numerics;
using Polo.Engine.Ui;

namespace Polo.Desktop.Rendering;

/// <summary>Lines of a label broken to fit its rectangle, and where each line goes for an alignment.</summary>
internal static class TextLayout
{
    public const float LineSpacing = 1.15f;

    /// <summary>Splits at newlines, then wraps words that would run past the width (a single long word stays whole).</summary>
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Top-left corner of one line, given its width, the block's height and the line's index.</summary>
    public static Vector2 LinePosition(Rect rect, TextAnchor anchor, float lineWidth, float lineHeight, int lineCount, int index)
    {
        var blockHeight = lineHeight * lineCount;
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var x = column switch
        {
            0 => rect.x,
            1 => rect.x + (rect.width - lineWidth) / 2f,
            _ => rect.xMax - lineWidth,
        };
        var top = row switch
        {
            0 => rect.y,
            1 => rect.y + (rect.height - blockHeight) / 2f,
            _ => rect.yMax - blockHeight,
        };
        return new Vector2(MathF.Round(x), MathF.Round(top + index * lineHeight));
    }
}
