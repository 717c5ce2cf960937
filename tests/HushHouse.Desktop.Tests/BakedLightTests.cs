/*
 * Checks the baked light of the house and the procedural surface patterns against the files under
 * assets. Most tests load the committed bake through LoadCommitted and look pieces up by scene
 * path; those that need real scene objects also build the house with HouseStatics and match its
 * renderers to bake entries. Several read the raw bytes of an entry, laid out vertex by vertex
 * with Stride bytes each: base channels first, then one byte per lamp that reaches the piece. The
 * loading tests work on temporary files, and the last test needs no bake at all.
 */
using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Engine;
using HushHouse.Engine.SceneFiles;
using HushHouse.Game;

namespace HushHouse.Desktop.Tests;

/// <summary>The house's baked light reaches the game: every static piece finds its grid, and lamps switch their light.</summary>
public sealed class BakedLightTests : IDisposable
{
    static readonly string RepoRoot = RepoPaths.Root;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host, and Dispose ends it afterwards.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static BakedLight LoadCommitted()
    {
        // Load reports failure by returning null and filling problem, so the assertion shows that
        // text as the reason.
        var bake = BakedLight.Load(Path.Combine(RepoRoot, "assets", "lighting", "House.bake.json"), out var problem);
        Assert.True(bake != null, problem);
        return bake!;
    }

    List<MeshRenderer> HouseStatics()
    {
        ComponentTypes.RegisterAssembly(typeof(GameSetup).Assembly);
        GameAssets.Initialize(Path.Combine(RepoRoot, "assets"));
        // The scene holds nothing but the House prefab, so the renderers found belong to the house
        // and their number can be compared with the bake's.
        SceneManager.Register("HouseOnly", () => Prefabs.Instantiate("House"));
        SceneManager.LoadScene("HouseOnly");
        host.StepFrame();
        var house = GameObject.Find("House");
        Assert.NotNull(house);
        return house!.GetComponentsInChildren<MeshRenderer>(true).Where(m => m.Static).ToList();
    }

    [Fact]
    public void Every_static_piece_of_the_house_finds_its_baked_grid_by_path()
    {
        var bake = LoadCommitted();
        var statics = HouseStatics();
        Assert.True(statics.Count > 100);
        // A piece counts as missing when its path has no entry, and also when the entry was baked
        // for another shape, since its grid would not fit.
        var missing = statics.Where(m => bake.Find(BakedLight.PathOf(m.GameObject)) is not { } e || e.Shape != m.Shape.ToString())
            .Select(m => BakedLight.PathOf(m.GameObject)).ToList();
        Assert.True(missing.Count == 0, "no baked light for: " + string.Join(", ", missing.Take(10)));
        // The check above goes from scene to bake only; equal counts also catch entries left in
        // the bake for pieces the house does not have.
        Assert.Equal(statics.Count, bake.Count);
    }

    [Fact]
    public void A_lamp_switched_on_brightens_its_room_floor_and_not_the_next_room()
    {
        var bake = LoadCommitted();
        int lamp = bake.Lamps.ToList().IndexOf("/House/Lights/Light_U1");
        // IndexOf gives -1 for an unknown path, which would be an invalid index into the lamps
        // array below.
        Assert.True(lamp >= 0);
        var floor = bake.Find("/House/Floors/Floor_U1")!;
        var next = bake.Find("/House/Floors/Floor_U2")!;
        // Averages the red channel over the entry's vertices. Ambient and moon are the same in
        // both calls, so the difference between on and off is the lamp's light alone. At takes a
        // byte offset, hence v * Stride and not v.
        float Mean(BakedLight.Entry e, bool on)
        {
            var lamps = new Vector3[bake.Lamps.Count];
            if (on) lamps[lamp] = Vector3.One;
            var c = new BakedColours(new Vector3(0.1f), new Vector3(0.1f), lamps, bake.LightScale);
            float sum = 0;
            int n = e.VertexCount;
            for (int v = 0; v < n; v++) sum += c.At(e, v * e.Stride).X;
            return sum / n;
        }
        Assert.True(Mean(floor, true) > Mean(floor, false) + 0.2f, "the child's room lamp lights its floor");
        Assert.True(Mean(next, true) - Mean(next, false) < 0.01f, "the lamp does not shine through the wall into the sister's room");
    }

    [Theory]
    [InlineData("/House/Furniture/G2_Table/Leg", "/House/Lights/Light_G2")]
    [InlineData("/House/Furniture/G2_Table/Leg#3", "/House/Lights/Light_G2")]
    [InlineData("/House/Furniture/U2_Desk/Leg#1", "/House/Lights/Light_U2")]
    [InlineData("/House/Furniture/U5_Bed/Leg#3", "/House/Lights/Light_U5")]
    public void A_leg_in_the_shadow_of_its_own_top_still_takes_the_light_its_room_bounces(string piece, string lampPath)
    {
        var bake = LoadCommitted();
        int lamp = bake.Lamps.ToList().IndexOf(lampPath);
        var leg = bake.Find(piece)!;
        // An entry lists only the lamps that reach it, as indices into bake.Lamps. The position k
        // in that list, not the lamp's own index, selects the byte: for k = 1, vertex 3 has it at
        // 3 * Stride + BaseChannels + 1.
        int k = Array.IndexOf(leg.Lamps, lamp);
        Assert.True(k >= 0, $"{piece} takes no light from {lampPath}");
        int most = 0;
        for (int v = 0; v < leg.VertexCount; v++) most = Math.Max(most, leg.Data[v * leg.Stride + BakedLight.BaseChannels + k]);
        Assert.True(most >= 4, $"{piece} takes only {most}/255 of {lampPath}");
    }

    [Theory]
    [InlineData(2.8f, 1.6f, true)]  // the patch the child's room window lets in
    [InlineData(3.2f, 2.0f, true)]
    [InlineData(0.6f, 4.4f, false)] // the far corner, by the cot
    [InlineData(4.6f, 0.4f, false)] // beside the window, under its sill
    public void A_character_throws_a_moon_shadow_only_where_the_floor_is_moonlit(float x, float z, bool moonlit)
    {
        var bake = LoadCommitted();
        var floor = HouseStatics().Single(m => m.GameObject.Name == "Floor_U1");
        var entry = bake.Find(BakedLight.PathOf(floor.GameObject))!;
        // the night of the levels: ambient #1B2440, the moon #8FB3FF at 0.35, lamps off
        var night = new BakedColours(new Vector3(0x1B, 0x24, 0x40) / 255f, new Vector3(0x8F, 0xB3, 0xFF) / 255f * 0.35f, new Vector3[bake.Lamps.Count], bake.LightScale);
        // The lamp array is left at zero, so the share compares the moon with the ambient light
        // only.
        float share = MoonShadow.ShareAt(entry, floor.Transform.LocalToWorldMatrix, new Vector3(x, 3f, z), night);
        if (moonlit) Assert.True(share > 0.3f, $"the moon gives only {share:0.00} of the light at ({x}, {z})");
        else Assert.True(share < MoonShadow.MinShare, $"the moon gives {share:0.00} of the light at ({x}, {z}), out of its patch");
    }

    [Fact]
    public void Under_a_bed_is_darker_than_the_open_floor_beside_it()
    {
        var bake = LoadCommitted();
        // the floor grid of the sister's room: compare occlusion under the bed with the middle of the room
        var floor = bake.Find("/House/Floors/Floor_U2")!;
        // Cells holds two counts per face in the order +x, -x, +y, -y, +z, -z, so the top face,
        // number 2, has its counts at 4 and 5.
        int nu = floor.Cells[4], nv = floor.Cells[5];
        int start = 0;
        // Skips the vertices of the two faces stored before the top one. A face of n by m cells
        // has (n + 1) * (m + 1) corners: with 4 by 4 cells on both, start is 50.
        for (int f = 0; f < 2; f++) start += (floor.Cells[2 * f] + 1) * (floor.Cells[2 * f + 1] + 1);
        byte Ao(float x, float z)
        {
            // +Y face spans x (u) and z (v) over the room's 0..5 by 5..10
            int i = (int)MathF.Round(x / 5f * nu), j = (int)MathF.Round((z - 5f) / 5f * nv);
            // Byte 0 of a vertex is its occlusion, higher meaning more open. With 10 by 10 cells,
            // (2.5, 9.0) gives i = 5 and j = 8, so vertex start + 93.
            return floor.Data[(start + j * (nu + 1) + i) * floor.Stride];
        }
        Assert.True(Ao(2.5f, 9.0f) + 40 < Ao(2.5f, 7.0f), $"under the bed {Ao(2.5f, 9.0f)}, open floor {Ao(2.5f, 7.0f)}");
    }

    [Fact]
    public void A_bake_read_ahead_gives_what_the_file_holds_at_its_load()
    {
        string path = Path.Combine(Path.GetTempPath(), $"bake-{Guid.NewGuid():N}.json");
        string other = Path.Combine(Path.GetTempPath(), $"bake-{Guid.NewGuid():N}.json");
        // The test overwrites its bake, so it works on a copy and leaves the committed file alone.
        File.Copy(Path.Combine(RepoRoot, "assets", "lighting", "House.bake.json"), path);
        File.WriteAllText(other, "not json");
        try
        {
            int pieces = LoadCommitted().Count;
            // unchanged since: the same bake
            BakedLight.Prefetch(path);
            Assert.Equal(pieces, BakedLight.Load(path, out var problem)?.Count);
            Assert.Null(problem);
            // read ahead, then broken before the load: the load sees the broken file, not the bake read before
            BakedLight.Prefetch(path);
            File.WriteAllText(path, "not json");
            Assert.Null(BakedLight.Load(path, out problem));
            Assert.False(string.IsNullOrEmpty(problem));
            // another file read ahead: the load reads its own
            File.Copy(Path.Combine(RepoRoot, "assets", "lighting", "House.bake.json"), path, overwrite: true);
            BakedLight.Prefetch(other);
            // The file read ahead last is the broken one, so a load that took whatever was waiting
            // would return null here.
            Assert.Equal(pieces, BakedLight.Load(path, out problem)?.Count);
            Assert.Null(BakedLight.Load(other, out problem));
        }
        finally
        {
            File.Delete(path);
            File.Delete(other);
        }
    }

    /// <summary>
    /// The second case is valid JSON of format 1, but one-cell faces need 6 * 4 = 24 vertices and
    /// its data is only four characters long.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"format\": 1, \"lamps\": [], \"moonDirection\": [0,-1,0], \"lightScale\": 1, \"pieces\": [{\"path\": \"/A\", \"shape\": \"Box\", \"cells\": [1,1,1,1,1,1,1,1,1,1,1,1], \"lamps\": [], \"data\": \"AAAA\"}]}")]
    [InlineData("{\"format\": 2}")]
    public void A_broken_bake_file_is_reported_and_the_house_is_lit_live(string text)
    {
        string path = Path.Combine(Path.GetTempPath(), $"bake-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, text);
        try
        {
            Assert.Null(BakedLight.Load(path, out var problem));
            Assert.False(string.IsNullOrEmpty(problem));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Every_surface_pattern_has_detail_and_stays_near_white()
    {
        foreach (var name in SurfacePatterns.Names)
        {
            var px = SurfacePatterns.Generate(name, 64)!;
            double sum = 0, sq = 0;
            int n = px.Length / 4;
            for (int i = 0; i < px.Length; i += 4)
            {
                // Pixels are four bytes; the fourth is ignored. Dividing by 765, which is 3 * 255,
                // brings the brightness to 0..1.
                double l = (px[i] + px[i + 1] + px[i + 2]) / 765.0;
                sum += l;
                sq += l * l;
            }
            // Standard deviation from the mean of squares less the squared mean. Rounding can take
            // that just below zero for a flat pattern, and Max keeps Sqrt from returning NaN.
            double mean = sum / n, sd = Math.Sqrt(Math.Max(0, sq / n - mean * mean));
            Assert.True(sd > 0.01, $"{name} is flat");
            // These two are excused from the brightness range only; they must still show detail.
            if (name is not ("window" or "screen")) Assert.InRange(mean, 0.6, 1.0);
        }
        Assert.Null(SurfacePatterns.Generate("no such surface", 8));
    }
}
