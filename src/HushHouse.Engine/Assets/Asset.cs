namespace HushHouse.Engine;

/// <summary>Anything loaded or made by name that scene files can refer to: clips, sprites, textures, controllers.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";
    public override string ToString() => $"{GetType().Name} '{Name}'";
}
