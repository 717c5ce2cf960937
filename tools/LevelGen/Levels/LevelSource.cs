using System.Text.Json.Nodes;

namespace HushHouse.Tools.LevelGen.Levels;

/// <summary>A point read from a level file, with the line it was written on.</summary>
public sealed record SourcePoint(double X, double Y, double Z, int Line)
{
    public double[] ToArray() => [X, Y, Z];
}

/// <summary>A checkpoint of the chain; <paramref name="Carry"/>: its pickup is carried by hand to the goal's drop spot;
/// <paramref name="PickFrom"/>: where the child stands to pick it up (none: on the way from the previous step).</summary>
public sealed record Checkpoint(string Name, SourcePoint Position, string? Pickup, bool CutScenePoint, int Line, bool Carry = false, SourcePoint? PickFrom = null);

public sealed record Goal(SourcePoint Position, bool DropSpot, string? Pickup, int Line);

/// <summary>A cut-scene prop: a shape, a light, an empty marker, or a group of those; <paramref name="Bones"/>: it carries
/// the humanoid rig's bone objects, so its animator moves them and a thing held at its head moves with it.</summary>
public sealed record CutSceneProp(string Name, bool Shown, bool Active, string? Shape, double[]? Position, double[]? Rotation, double[]? Scale,
    JsonNode? Color, string? Emissive, JsonObject? Light, IReadOnlyList<CutSceneProp> Children, int Line,
    string? Prefab = null, string? Tag = null, JsonArray? Components = null, bool Bones = false);

/// <summary>An object a cut-scene step names (its target, or what it looks at), with where the name is written.</summary>
public sealed record StepReference(string Path, string Field, int Line);

public sealed record CutScene(string Name, double Seconds, SourcePoint? Camera, SourcePoint? LookAt, IReadOnlyList<CutSceneProp> Props, JsonArray Steps,
    IReadOnlyList<StepReference> References, string Field, int Line, string? Follow = null);

/// <summary>One level as its designer wrote it in assets/levels/levelNN.json.</summary>
public sealed record LevelSource(
    int Number,
    string File,
    SourcePoint Start,
    string Facing,
    IReadOnlyList<Checkpoint> Checkpoints,
    Goal Goal,
    IReadOnlyList<(string Door, int Line)> ClosedDoors,
    IReadOnlyList<(string Id, int Line)> HidingPlaces,
    IReadOnlyList<SourcePoint> Patrol,
    string Adult,
    JsonArray Characters,
    IReadOnlyList<StepReference> CharacterPrefabs,
    CutScene? EndCutScene,
    CutScene? IntermediateCutScene)
{
    public string RecordName => $"Level{Number}";
}

/// <summary>A hiding place of the house: centre on the floor, footprint (x, z), kind (bed, solid, curtain).</summary>
public sealed record HidingPlace(string Id, SourcePoint Position, double Width, double Depth, string Kind, int Line);
