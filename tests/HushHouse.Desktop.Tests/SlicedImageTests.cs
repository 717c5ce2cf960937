using System.Numerics;
using HushHouse.Desktop.Ui;
using HushHouse.Engine;
using Raylib_cs;

namespace HushHouse.Desktop.Tests;

/// <summary>
/// A nine-sliced image (a panel, a button's pill): the corners keep their size, the pieces cover the destination
/// exactly, a destination too small for the corners shrinks them alike, and cutting allocates nothing from its
/// first call (it runs for every sliced image every frame).
/// </summary>
public sealed class SlicedImageTests
{
    // a 64x32 texture region with a border of 10 left, 8 top, 12 right, 6 bottom
    static readonly RectF Source = new(4, 2, 64, 32);
    static readonly Vector4 Border = new(10, 8, 12, 6);

    public static TheoryData<float, float, int, float> Destinations => new()
    {
        // width, height, pieces, corner scale
        { 300, 100, 9, 1f },
        { 22, 100, 6, 1f },        // exactly the corners wide: no middle column
        { 300, 7, 6, 0.5f },       // a thin pill: corners halved (14 px of border in 7), no middle row
        { 11, 10, 6, 0.5f },       // both axes short: the smaller scale (11 of 22, not 10 of 14) for all four corners
        { 0, 40, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void Pieces_cover_the_destination_and_keep_the_corners(float width, float height, int pieces, float scale)
    {
        var dst = new Rectangle(50, 20, width, height);
        Span<CanvasPainter.Slice> slices = stackalloc CanvasPainter.Slice[9];
        int n = CanvasPainter.Slices(Source, Border, dst, slices);
        Assert.Equal(pieces, n);
        if (n == 0) return;

        float area = 0;
        foreach (var s in slices[..n])
        {
            Assert.True(s.Destination.Width > 0 && s.Destination.Height > 0);
            Assert.InRange(s.Destination.X, dst.X - 1e-3f, dst.X + dst.Width + 1e-3f);
            Assert.InRange(s.Destination.Y, dst.Y - 1e-3f, dst.Y + dst.Height + 1e-3f);
            area += s.Destination.Width * s.Destination.Height;
        }
        Assert.Equal(width * height, area, 2);

        // the top-left corner: its whole border region of the texture, at the corner scale, at the destination's corner
        var corner = slices[0];
        Assert.Equal(new Rectangle(Source.X, Source.Y, Border.X, Border.Y), corner.Source);
        Assert.Equal(dst.X, corner.Destination.X, 3);
        Assert.Equal(dst.Y, corner.Destination.Y, 3);
        Assert.Equal(Border.X * scale, corner.Destination.Width, 3);
        Assert.Equal(Border.Y * scale, corner.Destination.Height, 3);
        // the bottom-right corner ends at the destination's far corner with the texture region's
        var last = slices[n - 1];
        Assert.Equal(Source.X + Source.Width, last.Source.X + last.Source.Width, 3);
        Assert.Equal(Source.Y + Source.Height, last.Source.Y + last.Source.Height, 3);
        Assert.Equal(dst.X + dst.Width, last.Destination.X + last.Destination.Width, 3);
        Assert.Equal(dst.Y + dst.Height, last.Destination.Y + last.Destination.Height, 3);
    }

    [Fact]
    public void Cutting_allocates_nothing_from_the_first_call()
    {
        // the first calls run unoptimised code, where arrays a later compile keeps on the stack are made on the heap
        Span<CanvasPainter.Slice> slices = stackalloc CanvasPainter.Slice[9];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int total = 0;
        for (int i = 0; i < 5; i++) total += CanvasPainter.Slices(Source, Border, new Rectangle(0, 0, 200 + i, 80), slices);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(45, total);
    }
}
