/*
 * Checks that rasterising several font sizes at once on worker threads gives the same bytes as
 * rasterising each alone. Every result is reduced to a SHA-256 fingerprint, so results can be
 * compared after their memory has been freed. The test first records one fingerprint per size in
 * sequence, then repeats the sizes in parallel and compares.
 */
using System.Security.Cryptography;
using HushHouse.Desktop.Text;

namespace HushHouse.Desktop.Tests;

public class FontRasterTests
{
    /// <summary>Everything a size's rasterising gives, as bytes: each glyph's metrics, place and image, and the atlas.</summary>
    static unsafe string Fingerprint(FontLibrary.Rasterised made)
    {
        // Stops with a clear message before the loop indexes into glyphs that were never made.
        Assert.True(made.Glyphs != null, "the font was not rasterised");
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        for (int i = 0; i < FontLibrary.GlyphCount; i++)
        {
            var g = made.Glyphs[i];
            var r = made.Recs[i];
            hash.AppendData(BitConverter.GetBytes(g.Value));
            hash.AppendData(BitConverter.GetBytes(g.OffsetX));
            hash.AppendData(BitConverter.GetBytes(g.OffsetY));
            hash.AppendData(BitConverter.GetBytes(g.AdvanceX));
            foreach (float f in new[] { r.X, r.Y, r.Width, r.Height }) hash.AppendData(BitConverter.GetBytes(f));
            // the glyph's image is cut from the atlas: grey and alpha bytes
            hash.AppendData(new ReadOnlySpan<byte>(g.Image.Data, g.Image.Width * g.Image.Height * 2));
        }
        var a = made.Atlas;
        hash.AppendData(BitConverter.GetBytes(a.Width));
        hash.AppendData(BitConverter.GetBytes(a.Height));
        // Two bytes per pixel, grey and alpha, so the length is width times height times 2.
        hash.AppendData(new ReadOnlySpan<byte>(a.Data, a.Width * a.Height * 2));
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    [Fact]
    public void Sizes_rasterised_side_by_side_on_workers_come_out_as_each_made_alone()
    {
        string? file = FontLibrary.FindSystemFont();
        Assert.True(file is not null, "no TrueType font on this machine (scripts/setup.sh installs one)");
        byte[] data = File.ReadAllBytes(file!);
        int[] sizes = { 6, 13, 18, 24, 31, 40, 64, 96 };

        var alone = new Dictionary<int, string>();
        foreach (int size in sizes)
        {
            var made = FontLibrary.Rasterise(data, size);
            alone[size] = Fingerprint(made);
            // Fingerprint reads the glyph and atlas memory directly, so Free has to come after it.
            FontLibrary.Free(made);
        }
        // a size's atlas differs from another's: the fingerprint sees the glyphs, not only that something was made
        Assert.Equal(sizes.Length, alone.Values.Distinct(StringComparer.Ordinal).Count());

        // Thread timing varies from run to run, so three rounds give a clash between workers more
        // chances to show.
        for (int round = 0; round < 3; round++)
        {
            var together = new string[sizes.Length];
            // The limit equals the number of sizes, which allows all eight to overlap; it is an
            // upper bound, not a promise.
            Parallel.For(0, sizes.Length, new ParallelOptions { MaxDegreeOfParallelism = sizes.Length }, i =>
            {
                var made = FontLibrary.Rasterise(data, sizes[i]);
                // Each worker writes only the slot of its own index, so the array needs no lock.
                together[i] = Fingerprint(made);
                FontLibrary.Free(made);
            });
            for (int i = 0; i < sizes.Length; i++) Assert.Equal(alone[sizes[i]], together[i]);
        }
    }
}
