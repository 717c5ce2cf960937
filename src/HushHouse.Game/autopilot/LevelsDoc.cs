namespace HushHouse.Game;

/// <summary>
/// The level table of docs/levels.md: one row per level (objective, route, threat, hiding places and traps, the
/// autopilot without the adult and with him). The designer writes the route, threat and hiding columns; the objective
/// comes from the game's own table and the last two columns from the autopilot's runs, so they are never typed.
/// </summary>
public static class LevelsDoc
{
    public const string Header = "| Level | Objective | Route | Threat | Hiding places and traps | Autopilot without the adult | Autopilot with the adult |";
    const string Rule = "|---|---|---|---|---|---|---|";
    const string Placeholder = "(to describe)";

    /// <summary>How one autopilot run reads in the table.</summary>
    public static string Figure(AutopilotResult r)
    {
        var inv = CultureInfo.InvariantCulture;
        string how = r.Result switch
        {
            AutopilotResult.Complete => string.Format(inv, "complete in {0:0.0} s", r.Seconds),
            AutopilotResult.Caught => string.Format(inv, "caught at {0:0.0} s", r.Seconds),
            AutopilotResult.Stuck => string.Format(inv, "stuck at {0:0.0} s before {1}", r.Seconds, r.Goal ?? "?"),
            _ => string.Format(inv, "not finished in {0:0} s", r.Seconds),
        };
        var extras = new List<string>();
        if (!r.NoEnemy) extras.Add(string.Format(inv, "passed him {0}×, seen {1}×", r.Exposures, r.Seen));
        if (r.HiddenSeconds >= 0.1f) extras.Add(string.Format(inv, "hidden {0:0.0} s", r.HiddenSeconds));
        if (r.TrapsLaid > 0) extras.Add(r.TrapsLaid == 1 ? "1 trap" : string.Format(inv, "{0} traps", r.TrapsLaid));
        return extras.Count == 0 ? how : how + " (" + string.Join(", ", extras) + ")";
    }

    /// <summary>
    /// <paramref name="markdown"/> with its level table brought up to date from the runs: every level has its row, in
    /// order, with the game's objective and the autopilot's figures; the designer's cells and everything outside the
    /// table stay as written. A document without the table gets one at its end.
    /// </summary>
    public static string Update(string markdown, IReadOnlyList<AutopilotResult> withoutAdult, IReadOnlyList<AutopilotResult> withAdult)
    {
        var lines = markdown.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n').ToList();
        int header = lines.FindIndex(l => l.Trim() == Header);
        var written = new Dictionary<int, string[]>();
        int end;
        if (header < 0)
        {
            if (lines.Count > 0 && lines[^1].Length > 0) lines.Add("");
            header = lines.Count;
            lines.Add(Header);
            lines.Add(Rule);
            end = lines.Count;
        }
        else
        {
            if (header + 1 >= lines.Count || !lines[header + 1].Trim().StartsWith("|---", StringComparison.Ordinal)) lines.Insert(header + 1, Rule);
            end = header + 2;
            while (end < lines.Count && lines[end].TrimStart().StartsWith('|'))
            {
                var cells = Cells(lines[end]);
                if (cells.Length > 0 && int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) written[n] = cells;
                end++;
            }
        }
        var rows = new List<string>();
        for (int level = 1; level <= GTConstants.TOTAL_LEVELS; level++)
        {
            written.TryGetValue(level, out var cells);
            string Cell(int i) => cells is not null && i < cells.Length && cells[i].Length > 0 ? cells[i] : Placeholder;
            string objective = level - 1 < GTGameEconomy.ObjectiveTextsArr.Length ? "\"" + GTGameEconomy.ObjectiveTextsArr[level - 1] + "\"" : Placeholder;
            string Run(IReadOnlyList<AutopilotResult> runs) => runs.FirstOrDefault(r => r.Level == level) is { } r ? Figure(r) : "not run";
            rows.Add($"| {level} | {objective} | {Cell(2)} | {Cell(3)} | {Cell(4)} | {Run(withoutAdult)} | {Run(withAdult)} |");
        }
        lines.RemoveRange(header + 2, end - header - 2);
        lines.InsertRange(header + 2, rows);
        return string.Join("\n", lines);
    }

    /// <summary>The figure the table shows for <paramref name="level"/> without or with the adult; null when the row is missing.</summary>
    public static string? Shown(string markdown, int level, bool withAdult)
    {
        var lines = markdown.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        int header = Array.FindIndex(lines, l => l.Trim() == Header);
        if (header < 0) return null;
        for (int i = header + 2; i < lines.Length && lines[i].TrimStart().StartsWith('|'); i++)
        {
            var cells = Cells(lines[i]);
            if (cells.Length >= 7 && cells[0] == level.ToString(CultureInfo.InvariantCulture)) return withAdult ? cells[6] : cells[5];
        }
        return null;
    }

    static string[] Cells(string row)
    {
        var t = row.Trim();
        if (t.StartsWith('|')) t = t[1..];
        if (t.EndsWith('|')) t = t[..^1];
        return t.Split('|').Select(c => c.Trim()).ToArray();
    }
}
