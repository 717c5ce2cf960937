using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Desktop.Text;

/// <summary>Breaks text into lines that fit a width and places the block inside a rectangle by its anchor.</summary>
public static class TextLayout
{
    /// <summary>Lines of <paramref name="text"/> no wider than <paramref name="width"/> (a word wider than that keeps its own line).</summary>
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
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
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Top-left of a block of <paramref name="size"/> placed in <paramref name="rect"/> by <paramref name="anchor"/>.</summary>
    public static Vector2 Place(RectF rect, Vector2 size, TextAnchor anchor)
    {
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - size.X) / 2, _ => rect.XMax - size.X };
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - size.Y) / 2, _ => rect.YMax - size.Y };
        return new Vector2(x, y);
    }

    /// <summary>Horizontal offset of one line of <paramref name="lineWidth"/> inside a block of <paramref name="blockWidth"/>.</summary>
    public static float LineOffset(float blockWidth, float lineWidth, TextAnchor anchor) => ((int)anchor % 3) switch
    {
        0 => 0,
        1 => (blockWidth - lineWidth) / 2,
        _ => blockWidth - lineWidth,
    };
}
