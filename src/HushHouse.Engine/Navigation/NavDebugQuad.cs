using System.Numerics;

namespace HushHouse.Engine;

/// <summary>A walkable patch for the debug overlay: four corners in order and the region it belongs to.</summary>
public readonly record struct NavDebugQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, int Region);
