namespace HushHouse.Engine;

public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>Draws a primitive shape with a material; the desktop renderer reads it, headless runs ignore it.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Material Material { get; set; } = new();

    Material[] extraMaterials = Array.Empty<Material>();

    /// <summary>
    /// All materials of the renderer, the first being <see cref="Material"/>. Reading gives a copy of the array;
    /// change an element and write the array back to swap a material (the usual read, change, write).
    /// </summary>
    public Material[] Materials
    {
        get
        {
            var all = new Material[1 + extraMaterials.Length];
            all[0] = Material;
            extraMaterials.CopyTo(all, 1);
            return all;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0) throw new ArgumentException("a renderer needs at least one material", nameof(value));
            foreach (var m in value) ArgumentNullException.ThrowIfNull(m, nameof(value));
            Material = value[0];
            extraMaterials = value[1..];
        }
    }
    /// <summary>Never moves: the renderer merges it with the other static geometry.</summary>
    public bool Static { get; set; }
    public bool CastShadows { get; set; } = true;
}

/// <summary>Surface settings of a renderer: colour, optional texture by name, emission.</summary>
[Serializable]
public sealed class Material
{
    public Color Color = Color.White;
    public Texture2D? MainTexture;
    public Color Emissive = Color.Black;
    /// <summary>The surface's pattern ("boards", "tiles", "carpet", "wallpaper", "paint", "wood", "metal", "window", ...);
    /// the renderer draws its grain, seams and wear over the colour. Empty: plain colour.</summary>
    public string Surface = "";
    /// <summary>Bumped whenever a setting changes at run time, so renderers refresh cached geometry.</summary>
    [NonSerializedField] public int Version;

    public void SetColor(Color c) { Color = c; Version++; }
    public void SetTexture(Texture2D? t) { MainTexture = t; Version++; }
    public void SetEmissive(Color c) { Emissive = c; Version++; }
}
