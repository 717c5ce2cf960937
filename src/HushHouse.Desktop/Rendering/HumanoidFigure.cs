using System.Numerics;
using HushHouse.Engine;

namespace HushHouse.Desktop.Rendering;

/// <summary>One primitive of a drawn character, placed in the world.</summary>
public readonly record struct RigPart(PrimitiveShape Shape, Matrix4x4 World, Color Color, MeshData? Custom = null);

/// <summary>
/// Builds a character out of primitives hung on the animator's rig joints: torso, head with hair and eyes,
/// arms and legs. Limb lengths come from the skeleton, thickness, head size and colours from the build.
/// </summary>
public static class HumanoidFigure
{
    [ThreadStatic] static Matrix4x4[]? scratch;

    /// <summary>Appends the primitives of a character in <paramref name="pose"/> (rest pose when null) placed by <paramref name="root"/>.</summary>
    public static void Build(HumanoidBuild build, HumanoidSkeleton skeleton, HumanoidPose? pose, Matrix4x4 root, List<RigPart> parts, Vector3? camera = null)
    {
        var joints = scratch ??= new Matrix4x4[HumanoidRig.JointCount];
        (pose ?? restPose).ComputeWorld(skeleton, root, joints);
        Build(build, skeleton, joints, parts, camera);
    }

    public static void Build(HumanoidBuild build, HumanoidPose? pose, Matrix4x4 root, List<RigPart> parts, Vector3? camera = null)
        => Build(build, build.Skeleton(), pose, root, parts, camera);

    static readonly HumanoidPose restPose = new();

    /// <summary>Spheres smaller than this (metres, largest side) are drawn with <see cref="PrimitiveMeshes.SmallSphere"/>.</summary>
    public const float SmallPart = 0.07f;

    /// <summary>A cone cut flat at both ends: 1 unit tall, top diameter 0.7, bottom diameter 1, open at the bottom.</summary>
    public static readonly MeshData Skirt = BuildSkirt(20);

    static MeshData BuildSkirt(int segments)
    {
        var m = new MeshData();
        const float top = 0.35f, bottom = 0.5f;
        var slope = new Vector2(bottom - top, 1f);
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments, c = MathF.Cos(a), s = MathF.Sin(a);
            var n = Vector3.Normalize(new Vector3(c * slope.Y, slope.X, s * slope.Y));
            m.AddVertex(new Vector3(c * top, 0.5f, s * top), n, new Vector2(i / (float)segments, 0));
            m.AddVertex(new Vector3(c * bottom, -0.5f, s * bottom), n, new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            m.AddTriangle(a, a + 1, a + 3);
            m.AddTriangle(a, a + 3, a + 2);
        }
        return m;
    }

    static float Len(HumanoidSkeleton s, HumanBodyBones b) => s.Offset(b).Length();

    /// <summary>A flat disc, dark in the middle and clear at the rim: the soft shadow under a character. Radius 1, facing up.</summary>
    public static readonly MeshData ShadowDisc = BuildDisc(20);

    static MeshData BuildDisc(int segments)
    {
        var m = new MeshData();
        const uint dark = 0x9A000000; // black at 60 % cover (rgba little-endian)
        int centre = m.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), dark);
        int ring = m.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            m.AddVertex(new Vector3(MathF.Cos(a) * 0.55f, 0, MathF.Sin(a) * 0.55f), Vector3.UnitY, new Vector2(0.5f, 0.5f), 0x70000000);
        }
        int rim = m.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            m.AddVertex(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), Vector3.UnitY, new Vector2(0.5f, 0.5f), 0x00000000);
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            m.AddTriangle(centre, ring + i, ring + j, Vector3.UnitY);
            m.AddTriangle(ring + i, rim + i, rim + j, Vector3.UnitY);
            m.AddTriangle(ring + i, rim + j, ring + j, Vector3.UnitY);
        }
        return m;
    }

    /// <summary>Appends the soft shadow of a character standing at <paramref name="foot"/> on a floor at height <paramref name="floor"/>.</summary>
    public static void AddShadow(List<RigPart> parts, Vector3 foot, float floor, float radius)
    {
        // a character high above the floor (carried, jumping) casts a fainter, wider blur: here simply a smaller one
        float lift = MathF.Max(0, foot.Y - floor);
        float r = radius * Math.Clamp(1f - lift * 0.6f, 0.35f, 1f);
        var world = Matrix4x4.CreateScale(r, 1, r) * Matrix4x4.CreateTranslation(foot.X, floor + 0.015f, foot.Z);
        parts.Add(new RigPart(PrimitiveShape.Cylinder, world, Color.White, ShadowDisc));
    }

    /// <summary>Appends the primitives hung on already computed joint matrices (one per rig joint).</summary>
    /// <param name="camera">Where the camera is: a camera inside the head (a first-person view) does not see the head.</param>
    public static void Build(HumanoidBuild b, HumanoidSkeleton sk, ReadOnlySpan<Matrix4x4> j, List<RigPart> parts, Vector3? camera = null)
    {
        float upperArm = Len(sk, HumanBodyBones.LeftLowerArm), lowerArm = Len(sk, HumanBodyBones.LeftHand);
        float thigh = Len(sk, HumanBodyBones.LeftLowerLeg), shinLength = Len(sk, HumanBodyBones.LeftFoot);
        float hipsY = sk.Offset(HumanBodyBones.Hips).Y;
        float ankle = MathF.Max(0.02f, hipsY + sk.Offset(HumanBodyBones.LeftUpperLeg).Y - thigh - shinLength);
        float spine = sk.Offset(HumanBodyBones.Chest).Y, chest = sk.Offset(HumanBodyBones.Neck).Y;
        float neck = sk.Offset(HumanBodyBones.Head).Y;
        float sw = 2 * MathF.Abs(sk.Offset(HumanBodyBones.LeftUpperArm).X), hw = 2 * MathF.Abs(sk.Offset(HumanBodyBones.LeftUpperLeg).X);
        float spineToHips = sk.Offset(HumanBodyBones.Spine).Y;
        float bodyHeight = hipsY + spineToHips + spine + chest + neck;
        float head = bodyHeight * b.HeadShare / (1 - b.HeadShare);
        float height = bodyHeight + head;
        float depth = height * b.BodyDepthShare, limb = height * b.LimbShare;
        float legLength = hipsY;
        float hand = lowerArm * 0.3f;

        void Part(ReadOnlySpan<Matrix4x4> joints, HumanBodyBones bone, PrimitiveShape shape, Vector3 centre, Vector3 size, Color color)
        {
            // capsules and cylinders are 2 units tall at scale 1
            var s = shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder ? new Vector3(size.X, size.Y / 2, size.Z) : size;
            // a sphere a few centimetres across shows no facets with fewer of them: a third of the figure's triangles
            var mesh = shape == PrimitiveShape.Sphere && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < SmallPart ? PrimitiveMeshes.SmallSphere : null;
            parts.Add(new RigPart(shape, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(centre) * joints[(int)bone], color, mesh));
        }

        // trunk: pelvis, belly, chest
        Part(j, HumanBodyBones.Hips, PrimitiveShape.Capsule, new Vector3(0, spineToHips * 0.3f, 0), new Vector3(hw + limb * 1.3f, spineToHips + spine * 0.5f, depth * 0.95f), b.Dress ? b.Shirt : b.Trousers);
        Part(j, HumanBodyBones.Spine, PrimitiveShape.Capsule, new Vector3(0, spine * 0.5f, 0), new Vector3(sw * 0.8f, spine * 1.2f, depth), b.Shirt);
        Part(j, HumanBodyBones.Chest, PrimitiveShape.Capsule, new Vector3(0, chest * 0.5f, 0), new Vector3(sw + limb * 0.4f, chest * 1.15f, depth * 1.05f), b.Shirt);
        if (b.Dress)
        {
            // a skirt flaring out from the waist to above the knees
            var size = new Vector3(hw * 2f + limb * 1.6f, thigh * 0.95f, depth * 1.45f);
            var place = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, spineToHips * 0.5f - size.Y / 2, 0) * j[(int)HumanBodyBones.Hips];
            parts.Add(new RigPart(PrimitiveShape.Cylinder, place, b.Shirt, Skirt));
        }

        // neck and head, unless the camera looks out from inside them
        var headCentre = Vector3.Transform(new Vector3(0, head * 0.5f, 0), j[(int)HumanBodyBones.Head]);
        bool ownView = camera is { } cam && Vector3.Distance(cam, headCentre) < head * 1.6f;
        if (!ownView)
        {
            Part(j, HumanBodyBones.Neck, PrimitiveShape.Cylinder, new Vector3(0, neck * 0.5f, 0), new Vector3(limb * 0.9f, neck * 1.6f, limb * 0.9f), b.Skin);
            Part(j, HumanBodyBones.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.5f, 0), new Vector3(head * 0.82f, head, head * 0.9f), b.Skin);
            switch (b.HairStyle)
            {
                case 1: // long
                    Part(j, HumanBodyBones.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.62f, -head * 0.06f), new Vector3(head * 0.9f, head * 0.85f, head * 0.92f), b.Hair);
                    Part(j, HumanBodyBones.Head, PrimitiveShape.Box, new Vector3(0, head * 0.3f, -head * 0.28f), new Vector3(head * 0.86f, head * 0.8f, head * 0.3f), b.Hair);
                    break;
                case 2: // bun
                    Part(j, HumanBodyBones.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.62f, -head * 0.05f), new Vector3(head * 0.88f, head * 0.8f, head * 0.9f), b.Hair);
                    Part(j, HumanBodyBones.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.95f, -head * 0.3f), new Vector3(head * 0.38f, head * 0.36f, head * 0.38f), b.Hair);
                    break;
                default: // short
                    Part(j, HumanBodyBones.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.66f, -head * 0.05f), new Vector3(head * 0.86f, head * 0.72f, head * 0.9f), b.Hair);
                    break;
            }
            // a face: whites with dark pupils, brows in the hair's colour, nose, mouth, ears
            var eye = new Color(0.08f, 0.08f, 0.1f);
            var white = new Color(0.95f, 0.95f, 0.92f);
            float eyeSize = head * 0.12f;
            for (int side = -1; side <= 1; side += 2)
            {
                Part(j, HumanBodyBones.Head, PrimitiveShape.Sphere, new Vector3(side * head * 0.17f, head * 0.53f, head * 0.37f), new Vector3(eyeSize * 1.5f, eyeSize * 1.25f, eyeSize), white);
                Part(j, HumanBodyBones.Head, PrimitiveShape.Sphere, new Vector3(side * head * 0.17f, head * 0.52f, head * 0.42f), new Vector3(eyeSize * 0.85f), eye);
                Part(j, HumanBodyBones.Head, PrimitiveShape.Box, new Vector3(side * head * 0.17f, head * 0.64f, head * 0.39f), new Vector3(head * 0.16f, head * 0.035f, head * 0.05f), b.Hair);
                Part(j, HumanBodyBones.Head, PrimitiveShape.Sphere, new Vector3(side * head * 0.41f, head * 0.5f, 0), new Vector3(head * 0.09f, head * 0.18f, head * 0.13f), b.Skin);
            }
            Part(j, HumanBodyBones.Head, PrimitiveShape.Sphere, new Vector3(0, head * 0.42f, head * 0.44f), new Vector3(head * 0.1f, head * 0.13f, head * 0.12f), b.Skin);
            Part(j, HumanBodyBones.Head, PrimitiveShape.Box, new Vector3(0, head * 0.27f, head * 0.4f), new Vector3(head * 0.2f, head * 0.035f, head * 0.05f), new Color(0.55f, 0.22f, 0.22f));
        }

        // arms: sleeve, forearm, hand
        for (int side = 0; side < 2; side++)
        {
            var upper = side == 0 ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm;
            Part(j, upper, PrimitiveShape.Capsule, new Vector3(0, -upperArm / 2, 0), new Vector3(limb, upperArm + limb, limb), b.Shirt);
            Part(j, upper + 1, PrimitiveShape.Capsule, new Vector3(0, -lowerArm / 2, 0), new Vector3(limb * 0.85f, lowerArm + limb * 0.8f, limb * 0.85f), b.Skin);
            Part(j, upper + 2, PrimitiveShape.Sphere, new Vector3(0, -hand * 0.5f, 0), new Vector3(limb * 0.95f, hand * 1.3f, limb * 0.7f), b.Skin);
            // thumb, and round joints so that bent limbs stay smooth
            Part(j, upper + 2, PrimitiveShape.Sphere, new Vector3(0, -hand * 0.3f, limb * 0.35f), new Vector3(limb * 0.4f, hand * 0.7f, limb * 0.4f), b.Skin);
            Part(j, upper, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(limb * 1.15f), b.Shirt);
            Part(j, upper + 1, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(limb * 0.95f), b.Skin);
        }

        // legs: thigh, shin, shoe
        var legColor = b.Dress ? b.Skin : b.Trousers;
        for (int side = 0; side < 2; side++)
        {
            var upper = side == 0 ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg;
            Part(j, upper, PrimitiveShape.Capsule, new Vector3(0, -thigh / 2, 0), new Vector3(limb * 1.25f, thigh + limb, limb * 1.25f), legColor);
            Part(j, upper + 1, PrimitiveShape.Capsule, new Vector3(0, -shinLength / 2, 0), new Vector3(limb * 1.05f, shinLength + limb * 0.8f, limb * 1.05f), legColor);
            Part(j, upper + 2, PrimitiveShape.Box, new Vector3(0, -ankle * 0.5f, legLength * 0.09f), new Vector3(limb * 1.1f, ankle, legLength * 0.3f), b.Shoes);
            Part(j, upper + 2, PrimitiveShape.Sphere, new Vector3(0, -ankle * 0.45f, legLength * 0.21f), new Vector3(limb * 1.1f, ankle * 1.1f, limb * 1.2f), b.Shoes);
            Part(j, upper + 1, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(limb * 1.15f), legColor);
        }
    }
}
