/*
 * Pins down how a MeshRenderer's material array is read, changed, written back, cloned and
 * validated, under a headless host that lives as long as the test.
 */
namespace HushHouse.Engine.Tests.UI;

/// <summary>What timed scene actions do to renderers: read the material array, swap an element, write it back.</summary>
public sealed class UiRenderingSupportTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_material_swap_through_the_array_changes_the_renderer_and_only_after_the_write()
    {
        var portrait = new GameObject("Portrait").AddComponent<MeshRenderer>();
        var frame = new Material { Color = Color.Gray };
        portrait.Materials = new[] { portrait.Material, frame };
        var painted = new Material { Color = Color.Red };

        var mats = portrait.Materials;
        mats[0] = painted;
        Assert.NotSame(painted, portrait.Material); // a copy until written back
        portrait.Materials = mats;
        // The single Material property reads slot 0 of the array, so it shows the swap as soon as
        // the array is assigned.
        Assert.Same(painted, portrait.Material);
        Assert.Equal(new[] { painted, frame }, portrait.Materials);

        var clone = GameObject.Instantiate(portrait.GameObject).GetComponent<MeshRenderer>()!;
        // Compared by colour and not by reference, so the check holds whether a clone shares its
        // materials or has its own.
        Assert.Equal(new[] { Color.Red, Color.Gray }, clone.Materials.Select(m => m.Color));
        Assert.Throws<ArgumentException>(() => portrait.Materials = Array.Empty<Material>());
    }
}
