using StbImageSharp;

// Prints, for each screenshot, its mean luma (Rec. 709 weights on the stored values, 0 to 1) and how many distinct
// colours it holds; exit 1 when a picture is missing, unreadable or nearly uniform (fewer than 64 colours).
// Usage: dotnet run --project tools/ShotStats -- FILE.png [FILE.png ...]
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: ShotStats FILE.png [FILE.png ...]");
    return 2;
}
int bad = 0;
foreach (var path in args)
{
    ImageResult image;
    try { image = ImageResult.FromMemory(await File.ReadAllBytesAsync(path), ColorComponents.RedGreenBlue); }
    catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{path}: cannot be read ({e.Message})");
        bad++;
        continue;
    }
    var data = image.Data;
    double luma = 0;
    var colours = new HashSet<int>();
    int pixels = image.Width * image.Height;
    for (int i = 0; i < pixels; i++)
    {
        byte r = data[i * 3], g = data[i * 3 + 1], b = data[i * 3 + 2];
        luma += (0.2126 * r + 0.7152 * g + 0.0722 * b) / 255.0;
        colours.Add(r << 16 | g << 8 | b);
    }
    luma /= Math.Max(1, pixels);
    bool uniform = colours.Count < 64;
    if (uniform) bad++;
    Console.WriteLine($"{Path.GetFileName(path),-28} {image.Width}x{image.Height}  luma {luma:0.000}  colours {colours.Count,7}{(uniform ? "  UNIFORM" : "")}");
}
return bad == 0 ? 0 : 1;
