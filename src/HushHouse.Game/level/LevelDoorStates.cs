using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Game;

/// <summary>
/// On a level record: the house has one set of door leaves for every level, so each record turns them to its own
/// start state (closed or open) when it becomes active. A door object's first child is its leaf; a closed leaf has
/// its local Euler z at 0, an open one at 90, about the same x and y.
/// </summary>
public sealed class LevelDoorStates : Behaviour
{
    /// <summary>Local Euler z of an open leaf.</summary>
    public const float OpenZ = 90f;

    /// <summary>The house's door objects this record sets.</summary>
    public GameObject?[] doors = Array.Empty<GameObject?>();
    /// <summary>Each leaf's local Euler angles when closed (z 0): the leaf's angles cannot be read back once
    /// its hinge stands vertical, so the house's authored values come with the record.</summary>
    public Vector3[] closedAngles = Array.Empty<Vector3>();
    /// <summary>Per door: closed at the start of this level.</summary>
    public bool[] closed = Array.Empty<bool>();

    protected override void OnEnable() => Apply();

    /// <summary>Turns every listed door leaf to this level's start state.</summary>
    public void Apply()
    {
        if (closedAngles.Length != doors.Length || closed.Length != doors.Length)
            Log.Error($"{this}: {doors.Length} doors with {closedAngles.Length} leaf angles and {closed.Length} states");
        int n = Math.Min(doors.Length, Math.Min(closedAngles.Length, closed.Length));
        for (int i = 0; i < n; i++)
        {
            var door = doors[i];
            if (door is null || door.IsDestroyed)
            {
                Log.Error($"{this}: door {i} is not set");
                continue;
            }
            if (door.Transform.ChildCount == 0)
            {
                Log.Error($"{this}: door {door.Path} has no leaf");
                continue;
            }
            var a = closedAngles[i];
            door.Transform.GetChild(0).LocalEulerAngles = new Vector3(a.X, a.Y, closed[i] ? 0f : OpenZ);
        }
    }
}
