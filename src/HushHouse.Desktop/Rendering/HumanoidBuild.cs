using HushHouse.Engine;

namespace HushHouse.Desktop.Rendering;

/// <summary>Body proportions and colours of one drawn character. Lengths in world units (metres).</summary>
public sealed record HumanoidBuild
{
    public float Height { get; init; } = 1.75f;
    /// <summary>Head height as a share of the body height: about 1/4 for a toddler, 1/7.5 for an adult.</summary>
    public float HeadShare { get; init; } = 0.13f;
    /// <summary>Legs (hip joint to sole) as a share of the height.</summary>
    public float LegShare { get; init; } = 0.48f;
    public float ShoulderWidthShare { get; init; } = 0.23f;
    public float HipWidthShare { get; init; } = 0.11f;
    /// <summary>Limb thickness as a share of the height.</summary>
    public float LimbShare { get; init; } = 0.06f;
    /// <summary>Belly and chest depth as a share of the height.</summary>
    public float BodyDepthShare { get; init; } = 0.11f;

    public Color Skin { get; init; } = new(0.93f, 0.76f, 0.62f);
    public Color Hair { get; init; } = new(0.25f, 0.16f, 0.1f);
    public Color Shirt { get; init; } = new(0.3f, 0.45f, 0.7f);
    public Color Trousers { get; init; } = new(0.2f, 0.22f, 0.3f);
    public Color Shoes { get; init; } = new(0.12f, 0.1f, 0.1f);
    /// <summary>Adds a skirt or dress below the waist in the shirt's colour.</summary>
    public bool Dress { get; init; }
    /// <summary>Hair volume: 0 short, 1 long (down to the shoulders), 2 a grey bun.</summary>
    public int HairStyle { get; init; }
    /// <summary>Light the figure gives off itself, so that it reads in a dark room (the child glows a little).</summary>
    public Color Glow { get; init; }

    public float HeadSize => Height * HeadShare;
    public float LegLength => Height * LegShare;
    public float ThighLength => LegLength * 0.5f;
    public float ShinLength => LegLength * 0.44f;
    public float FootHeight => LegLength * 0.06f;
    public float TorsoLength => Height - LegLength - HeadSize - NeckLength;
    public float NeckLength => Height * 0.035f;
    public float UpperArmLength => Height * 0.175f;
    public float LowerArmLength => Height * 0.15f;
    public float HandLength => Height * 0.05f;
    public float Limb => Height * LimbShare;

    /// <summary>A rig skeleton with this build's proportions (joint offsets as the animator's rig orders them).</summary>
    public HumanoidSkeleton Skeleton()
    {
        float t = TorsoLength, sw = Height * ShoulderWidthShare, hw = Height * HipWidthShare;
        var o = new System.Numerics.Vector3[HumanoidRig.JointCount];
        void Set(HumanBodyBones b, float x, float y) => o[(int)b] = new System.Numerics.Vector3(x, y, 0);
        float hipDrop = LegLength * 0.05f;
        Set(HumanBodyBones.Hips, 0, LegLength + hipDrop);
        Set(HumanBodyBones.Spine, 0, t * 0.15f);
        Set(HumanBodyBones.Chest, 0, t * 0.35f);
        Set(HumanBodyBones.Neck, 0, t * 0.5f);
        Set(HumanBodyBones.Head, 0, NeckLength);
        Set(HumanBodyBones.LeftUpperArm, -sw / 2, t * 0.42f);
        Set(HumanBodyBones.RightUpperArm, sw / 2, t * 0.42f);
        Set(HumanBodyBones.LeftLowerArm, 0, -UpperArmLength);
        Set(HumanBodyBones.RightLowerArm, 0, -UpperArmLength);
        Set(HumanBodyBones.LeftHand, 0, -LowerArmLength);
        Set(HumanBodyBones.RightHand, 0, -LowerArmLength);
        Set(HumanBodyBones.LeftUpperLeg, -hw / 2, -hipDrop);
        Set(HumanBodyBones.RightUpperLeg, hw / 2, -hipDrop);
        Set(HumanBodyBones.LeftLowerLeg, 0, -ThighLength);
        Set(HumanBodyBones.RightLowerLeg, 0, -ThighLength);
        Set(HumanBodyBones.LeftFoot, 0, -ShinLength);
        Set(HumanBodyBones.RightFoot, 0, -ShinLength);
        return new HumanoidSkeleton(o);
    }

    public static readonly HumanoidBuild Child = new()
    {
        Height = HushHouse.Game.CastProportions.Child.Height, HeadShare = 0.22f, LegShare = HushHouse.Game.CastProportions.Child.LegShare, ShoulderWidthShare = 0.25f, HipWidthShare = 0.13f,
        LimbShare = 0.085f, BodyDepthShare = 0.16f,
        Skin = new(0.98f, 0.8f, 0.68f), Hair = new(0.85f, 0.65f, 0.3f),
        Shirt = new(0.95f, 0.75f, 0.2f), Trousers = new(0.35f, 0.55f, 0.85f), Shoes = new(0.9f, 0.3f, 0.3f),
        Glow = new(0.16f, 0.11f, 0.03f),
    };

    public static readonly HumanoidBuild Father = new()
    {
        Height = HushHouse.Game.CastProportions.Father.Height, LegShare = HushHouse.Game.CastProportions.Father.LegShare, Shirt = new(0.25f, 0.4f, 0.3f), Trousers = new(0.22f, 0.2f, 0.18f), Hair = new(0.15f, 0.1f, 0.06f),
        ShoulderWidthShare = 0.25f, BodyDepthShare = 0.12f,
    };

    public static readonly HumanoidBuild Mother = new()
    {
        Height = HushHouse.Game.CastProportions.Mother.Height, LegShare = HushHouse.Game.CastProportions.Mother.LegShare, Shirt = new(0.7f, 0.25f, 0.35f), Trousers = new(0.25f, 0.2f, 0.3f), Hair = new(0.35f, 0.18f, 0.08f),
        ShoulderWidthShare = 0.21f, HipWidthShare = 0.12f, Dress = true, HairStyle = 1,
    };

    public static readonly HumanoidBuild Granny = new()
    {
        Height = HushHouse.Game.CastProportions.Granny.Height, LegShare = HushHouse.Game.CastProportions.Granny.LegShare, Shirt = new(0.55f, 0.45f, 0.6f), Trousers = new(0.4f, 0.35f, 0.45f), Hair = new(0.85f, 0.85f, 0.85f),
        Skin = new(0.9f, 0.74f, 0.64f), ShoulderWidthShare = 0.21f, HipWidthShare = 0.13f, BodyDepthShare = 0.14f,
        Dress = true, HairStyle = 2,
    };

    public static readonly HumanoidBuild Grandpa = new()
    {
        Height = HushHouse.Game.CastProportions.Grandpa.Height, LegShare = HushHouse.Game.CastProportions.Grandpa.LegShare, Shirt = new(0.6f, 0.55f, 0.45f), Trousers = new(0.35f, 0.3f, 0.25f), Hair = new(0.8f, 0.8f, 0.78f),
        Skin = new(0.88f, 0.72f, 0.6f), BodyDepthShare = 0.13f,
    };

    public static readonly HumanoidBuild Girl = new()
    {
        Height = HushHouse.Game.CastProportions.Girl.Height, HeadShare = 0.16f, LegShare = HushHouse.Game.CastProportions.Girl.LegShare, LimbShare = 0.065f,
        Shirt = new(0.9f, 0.45f, 0.65f), Trousers = new(0.9f, 0.45f, 0.65f), Hair = new(0.3f, 0.16f, 0.08f),
        Shoes = new(0.95f, 0.95f, 0.95f), Dress = true, HairStyle = 1,
    };

    /// <summary>The build for a named preset ("child", "father", "mother", "granny", "grandpa", "girl"); null when unknown.</summary>
    public static HumanoidBuild? Preset(string name) => HushHouse.Game.CastProportions.CanonicalLook(name) switch
    {
        "child" => Child,
        "father" => Father,
        "mother" => Mother,
        "granny" => Granny,
        "grandpa" => Grandpa,
        "girl" => Girl,
        _ => null,
    };
}
