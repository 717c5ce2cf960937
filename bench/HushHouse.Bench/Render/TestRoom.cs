/*
 * Supplies the fixed content of the render bench: a list of coloured primitives that make up a
 * room, and poses for the figures standing in it. Pieces places each primitive through its local
 * Add. The poses set bone rotations, mostly about the X axis, where a negative angle swings a limb
 * forward and a positive one bends it back. Each call builds a new list or pose and no state is
 * kept between calls.
 */
using System.Numerics;
using HushHouse.Desktop.Rendering;
using HushHouse.Engine;

namespace HushHouse.Bench.Render;

/// <summary>A furnished room built from primitives, for looking at the renderer without the game.</summary>
static class TestRoom
{
    public static List<StaticGeometry.Piece> Pieces()
    {
        var list = new List<StaticGeometry.Piece>();
        // Scale is applied first, along the shape's own axes, then the yaw in degrees, then the
        // move; another order would skew or displace a turned piece.
        void Add(PrimitiveShape shape, Vector3 pos, Vector3 scale, Color c, float yaw = 0)
        {
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180) * Matrix4x4.CreateTranslation(pos);
            list.Add(new StaticGeometry.Piece(new object(), new MeshInstance(PrimitiveMeshes.Get(shape), world, MeshData.PackColor(c)), null, default));
        }
        var wall = new Color(0.85f, 0.8f, 0.7f);
        Add(PrimitiveShape.Plane, new(0, 0, 0), new(1.2f, 1, 1.2f), new Color(0.55f, 0.38f, 0.25f));
        // A box's position is its centre, so a wall 3 high sits at 1.5 to stand on the floor.
        // There is no wall at the low z end, from where RoomView's camera looks in.
        Add(PrimitiveShape.Box, new(0, 1.5f, 6), new(12, 3, 0.2f), wall);
        Add(PrimitiveShape.Box, new(-6, 1.5f, 0), new(0.2f, 3, 12), new Color(0.75f, 0.82f, 0.72f));
        Add(PrimitiveShape.Box, new(6, 1.5f, 0), new(0.2f, 3, 12), new Color(0.75f, 0.82f, 0.72f));
        // table with legs
        Add(PrimitiveShape.Box, new(2, 0.75f, 2), new(1.6f, 0.08f, 0.9f), new Color(0.6f, 0.4f, 0.2f));
        // The legs stand 0.7 and 0.35 from the table's centre at (2, 2), which is 0.1 inside the
        // edges of the 1.6 by 0.9 top.
        foreach (var (x, z) in new[] { (1.3f, 1.65f), (2.7f, 1.65f), (1.3f, 2.35f), (2.7f, 2.35f) })
            Add(PrimitiveShape.Cylinder, new(x, 0.36f, z), new(0.07f, 0.36f, 0.07f), new Color(0.45f, 0.3f, 0.15f));
        // a bed
        Add(PrimitiveShape.Box, new(-4, 0.3f, 3), new(2, 0.6f, 3), new Color(0.3f, 0.35f, 0.6f));
        // The pillow's underside is at 0.575 and the bed's top at 0.6, so it sinks in slightly and
        // leaves no gap.
        Add(PrimitiveShape.Box, new(-4, 0.65f, 4.2f), new(1.6f, 0.15f, 0.5f), Color.White);
        // a ball, a cot bar row
        Add(PrimitiveShape.Sphere, new(0.5f, 0.2f, 0), new(0.4f, 0.4f, 0.4f), new Color(0.9f, 0.2f, 0.2f));
        // Eight bars, 0.15 apart, from x = -2 to -0.95.
        for (int i = 0; i < 8; i++) Add(PrimitiveShape.Cylinder, new(-2 + i * 0.15f, 0.5f, 5.4f), new(0.04f, 0.5f, 0.04f), Color.White);
        Add(PrimitiveShape.Capsule, new(4, 0.5f, 4), new(0.6f, 0.5f, 0.6f), new Color(0.2f, 0.6f, 0.4f));
        return list;
    }

    /// <summary>
    /// Takes degrees, unlike Walk, which gives its angles in radians.
    /// </summary>
    static Quaternion X(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathF.PI / 180);

    /// <summary>Crouching: hips down, knees forward, back bent.</summary>
    public static HumanoidPose Crouch()
    {
        // Bone angles add up along the leg: -80 + 100 - 20 = 0, which keeps the feet level with
        // the floor. Change one and the others must make up for it. The hips are lowered to match
        // the folded legs.
        var p = new HumanoidPose { HipsHeightOffset = -0.35f };
        p[HumanBodyBones.LeftUpperLeg] = X(-80); p[HumanBodyBones.RightUpperLeg] = X(-80);
        p[HumanBodyBones.LeftLowerLeg] = X(100); p[HumanBodyBones.RightLowerLeg] = X(100);
        p[HumanBodyBones.LeftFoot] = X(-20); p[HumanBodyBones.RightFoot] = X(-20);
        p[HumanBodyBones.Spine] = X(25);
        p[HumanBodyBones.LeftUpperArm] = X(-30); p[HumanBodyBones.RightUpperArm] = X(-30);
        return p;
    }

    /// <summary>On all fours: the body along the floor, arms and thighs straight down.</summary>
    public static HumanoidPose Crawl()
    {
        // The hips tip the whole body by 80 degrees, so -80 on upper arms and thighs brings them
        // back to vertical. The shins' 90 lays them along the floor, and -60 lifts the head to
        // look nearly ahead.
        var p = new HumanoidPose { HipsHeightOffset = -0.5f };
        p[HumanBodyBones.Hips] = X(80);
        p[HumanBodyBones.Head] = X(-60);
        p[HumanBodyBones.LeftUpperArm] = X(-80); p[HumanBodyBones.RightUpperArm] = X(-80);
        p[HumanBodyBones.LeftUpperLeg] = X(-80); p[HumanBodyBones.RightUpperLeg] = X(-80);
        p[HumanBodyBones.LeftLowerLeg] = X(90); p[HumanBodyBones.RightLowerLeg] = X(90);
        return p;
    }

    /// <summary>A walking pose at <paramref name="phase"/> (radians).</summary>
    public static HumanoidPose Walk(float phase)
    {
        var p = new HumanoidPose();
        // One sine drives the whole stride. At s = 1 the left thigh is 0.5 back and the right 0.5
        // forward; at s = 0 both legs are straight.
        float s = MathF.Sin(phase);
        p[HumanBodyBones.LeftUpperLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * 0.5f);
        p[HumanBodyBones.RightUpperLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -s * 0.5f);
        // Max keeps a knee from bending the wrong way, so only the leg that is swung forward
        // bends: at s = 1 the right shin turns by 0.8 and the left by 0.
        p[HumanBodyBones.LeftLowerLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Max(0, -s) * 0.8f);
        p[HumanBodyBones.RightLowerLeg] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Max(0, s) * 0.8f);
        // Each arm swings against the leg on its own side. The right-hand factor is applied first,
        // so the small sideways tilt, mirrored between the arms, is set before the swing.
        p[HumanBodyBones.LeftUpperArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -s * 0.4f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.08f);
        p[HumanBodyBones.RightUpperArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * 0.4f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.08f);
        p[HumanBodyBones.LeftLowerArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        p[HumanBodyBones.RightLowerArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        return p;
    }
}
