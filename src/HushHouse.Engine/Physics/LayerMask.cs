namespace HushHouse.Engine;

/// <summary>A set of layers as bits (bit n = layer n); converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames) => Layers.GetMask(layerNames);
    /// <summary>The index of the named layer, or -1.</summary>
    public static int NameToLayer(string layerName) => Layers.NameToLayer(layerName);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
