using HushHouse.Tools.LevelGen.Output;

namespace HushHouse.Tools.LevelGen;

/// <summary>Compares generated files with the ones on disk, and writes them.</summary>
public static class GeneratedCheck
{
    /// <summary>One line per stale file: its path and the first line where it differs from what the sources give.</summary>
    public static List<string> Compare(string root, IEnumerable<GeneratedFile> files)
    {
        var stale = new List<string>();
        foreach (var f in files)
        {
            string path = Path.Combine(root, f.Path);
            if (!File.Exists(path)) { stale.Add($"{f.Path}: missing"); continue; }
            string disk = File.ReadAllText(path);
            if (disk == f.Text) continue;
            var (line, expected, found) = FirstDifference(f.Text, disk);
            stale.Add($"{f.Path}:{line}: stale: the sources give {Quote(expected)}, the file has {Quote(found)}");
        }
        return stale;
    }

    /// <summary>
    /// Files under the generated folders that say they were made by this tool but that it no longer makes (a
    /// level piece renamed or dropped): left on disk they would still be loaded.
    /// </summary>
    public static List<string> Orphans(string root, IEnumerable<GeneratedFile> files)
    {
        var made = new HashSet<string>(files.Select(f => f.Path), StringComparer.Ordinal);
        var orphans = new List<string>();
        foreach (var folder in GeneratedFolders)
        {
            string dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var path in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                string rel = folder + "/" + Path.GetFileName(path);
                if (made.Contains(rel)) continue;
                using var reader = new StreamReader(path);
                var head = new char[200];
                int n = reader.ReadBlock(head, 0, head.Length);
                if (new string(head, 0, n).Contains("\"generated\": \"" + LevelGenerator.MarkerStart, StringComparison.Ordinal)) orphans.Add(rel);
            }
        }
        return orphans;
    }

    public static readonly string[] GeneratedFolders = ["assets/scenes", "assets/prefabs"];

    static string Quote(string? line) => line is null ? "the end of the file" : $"\"{(line.Length > 100 ? line[..100] + "..." : line.Trim())}\"";

    public static (int Line, string? Expected, string? Found) FirstDifference(string expected, string found)
    {
        var a = expected.Split('\n');
        var b = found.Split('\n');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string? x = i < a.Length ? a[i] : null, y = i < b.Length ? b[i] : null;
            if (x != y) return (i + 1, x, y);
        }
        return (0, null, null);
    }

    /// <summary>Writes the files that differ (whole files, each through a temporary file) and deletes the orphans; returns how many changed.</summary>
    public static int Write(string root, IReadOnlyCollection<GeneratedFile> files)
    {
        int written = 0;
        foreach (var orphan in Orphans(root, files))
        {
            File.Delete(Path.Combine(root, orphan));
            written++;
        }
        foreach (var f in files)
        {
            string path = Path.Combine(root, f.Path);
            if (File.Exists(path) && File.ReadAllText(path) == f.Text) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllText(temp, f.Text);
            File.Move(temp, path, overwrite: true);
            written++;
        }
        return written;
    }
}

/// <summary>The repository root: the first folder at or above a start that holds HushHouse.sln.</summary>
public static class RepositoryRoot
{
    public static string? Find(string start)
    {
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HushHouse.sln"))) return d.FullName;
        return null;
    }
}
