using HushHouse.Engine;

// Renders every sound of assets/sounds/sounds.json, checks it (not silent, no clipping, no DC offset, the length
// the table gives) and writes it as a WAV file for listening.
// Usage: dotnet run --project tools/SoundCheck [-- OUT_FOLDER]   (default: sound-check/ in the repository)
// Exit 1 when any sound fails a check (the WAV files are written all the same).
string root = FindRoot();
string output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(root, "sound-check");
string table = Path.Combine(root, "assets", "sounds", SoundLibrary.FileName);
List<SoundDefinition> sounds;
int rate;
try
{
    (rate, sounds) = SoundLibrary.Parse(await File.ReadAllTextAsync(table), SoundLibrary.FileName);
}
catch (Exception e) when (e is AssetDataException or IOException)
{
    Console.Error.WriteLine($"{table}: {e.Message}");
    return 1;
}
Directory.CreateDirectory(output);
int bad = 0;
Console.WriteLine($"{"sound",-20} {"seconds",8} {"peak",6} {"rms",6} {"dc",8}");
foreach (var def in sounds)
{
    var clip = SoundSynth.Render(def, rate);
    var f = SoundCheck.Measure(clip);
    var problems = SoundCheck.Problems(def, clip);
    await File.WriteAllBytesAsync(Path.Combine(output, def.Name + ".wav"), SoundCheck.ToWav(clip));
    Console.WriteLine($"{def.Name,-20} {f.Seconds,8:0.000} {f.Peak,6:0.000} {f.Rms,6:0.000} {f.DcOffset,8:0.0000}{(problems.Count == 0 ? "" : "  FAIL")}");
    foreach (var p in problems) Console.Error.WriteLine("  " + p);
    if (problems.Count > 0) bad++;
}
Console.WriteLine(bad == 0 ? $"all {sounds.Count} sounds pass; WAV files in {output}" : $"{bad} of {sounds.Count} sounds fail; WAV files in {output}");
return bad == 0 ? 0 : 1;

static string FindRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "HushHouse.sln"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
