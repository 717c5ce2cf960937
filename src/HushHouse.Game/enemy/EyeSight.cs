using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>The aim the sight components share before they cast their eye ray.</summary>
internal static class EyeSight
{
    /// <summary>
    /// Turns the eye object, when it is there, towards a point one unit above <paramref name="target"/>'s feet and
    /// returns the transform the ray starts from: the eye, or <paramref name="owner"/> when there is no eye.
    /// </summary>
    internal static Transform Aim(GameObject? eyeSightObject, Transform owner, Vector3 target)
    {
        var eye = eyeSightObject is { IsDestroyed: false } e ? e.Transform : null;
        eye?.LookAt(target + Vector3.UnitY);
        return eye ?? owner;
    }
}
