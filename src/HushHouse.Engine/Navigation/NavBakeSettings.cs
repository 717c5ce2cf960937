namespace HushHouse.Engine;

/// <summary>How a navigation mesh is baked: grid resolution and the size and climbing ability of the agents walking it.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Side of one height-field cell in metres.</summary>
    public float CellSize { get; set; } = 0.15f;
    /// <summary>The mesh keeps this far from walls, furniture and ledges.</summary>
    public float AgentRadius { get; set; } = 0.3f;
    /// <summary>Free height an agent needs above the floor.</summary>
    public float AgentHeight { get; set; } = 1.8f;
    /// <summary>Largest step up or down between neighbouring cells.</summary>
    public float MaxClimb { get; set; } = 0.45f;
    /// <summary>Steepest walkable surface in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;
    /// <summary>Longest side, in cells, of one search region; larger regions mean fewer search nodes.</summary>
    public int MaxRegionCells { get; set; } = 64;

    internal void Validate()
    {
        if (!(CellSize >= 0.02f && CellSize <= 2f)) throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "cell size must be within 0.02..2");
        if (!(AgentRadius >= 0f && AgentRadius <= 5f)) throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "agent radius must be within 0..5");
        if (!(AgentHeight > 0f && AgentHeight <= 10f)) throw new ArgumentOutOfRangeException(nameof(AgentHeight), AgentHeight, "agent height must be within 0..10");
        if (!(MaxClimb >= 0f && MaxClimb < AgentHeight)) throw new ArgumentOutOfRangeException(nameof(MaxClimb), MaxClimb, "climb must be within 0..agent height");
        if (!(MaxSlope >= 0f && MaxSlope < 90f)) throw new ArgumentOutOfRangeException(nameof(MaxSlope), MaxSlope, "slope must be within 0..90");
        if (MaxRegionCells < 1) throw new ArgumentOutOfRangeException(nameof(MaxRegionCells), MaxRegionCells, "regions need at least one cell");
    }
}
