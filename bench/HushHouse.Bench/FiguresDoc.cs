using System.Text;

namespace HushHouse.Bench;

/// <summary>
/// Writes the figures of a run into docs/performance.md between its two figure marks, one row per figure: a run
/// of a subset (--only, --levels) replaces the rows it took and keeps the others with the time they were taken.
/// </summary>
public static class FiguresDoc
{
    public const string Begin = "<!-- figures: written by the bench's --update-doc; do not edit by hand -->";
    public const string End = "<!-- end of figures -->";

    public static string Update(string doc, IReadOnlyList<Figure> figures, DateTime taken, string machine)
    {
        int b = doc.IndexOf(Begin, StringComparison.Ordinal), e = doc.IndexOf(End, StringComparison.Ordinal);
        if (b < 0 || e < b) throw new InvalidDataException($"the document has no figure marks (\"{Begin}\" ... \"{End}\")");
        var rows = new List<(string Name, string Row)>();
        foreach (var line in doc[(b + Begin.Length)..e].Split('\n'))
        {
            var cells = line.Trim().Split('|');
            // | figure | measured | goal | met/short | taken |
            if (cells.Length < 7 || cells[1].Trim() is "figure" or "" || cells[1].TrimStart().StartsWith("---", StringComparison.Ordinal)) continue;
            rows.Add((cells[1].Trim(), line.Trim()));
        }
        string when = taken.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);
        foreach (var f in figures)
        {
            string value = double.IsNaN(f.Value) ? $"not measured ({f.Why})" : $"{Figure.Format(f.Value)} {f.Unit}";
            string row = $"| {f.Name} | {Escape(value)} | {Escape(f.Goal)} | {(f.Met ? "met" : "short")} | {when}, {Escape(machine)} |";
            int i = rows.FindIndex(r => r.Name == f.Name);
            if (i >= 0) rows[i] = (f.Name, row);
            else rows.Add((f.Name, row));
        }
        var sb = new StringBuilder();
        sb.Append(Begin).Append('\n');
        sb.Append("| figure | measured | goal | | taken |\n|---|---|---|---|---|\n");
        foreach (var (_, row) in rows) sb.Append(row).Append('\n');
        return doc[..b] + sb.ToString() + doc[e..];
    }

    static string Escape(string s) => s.Replace("|", "\\|", StringComparison.Ordinal);
}
