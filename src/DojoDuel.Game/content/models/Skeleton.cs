using System.Numerics;

namespace DojoDuel.Game.Content;

/// <summary>
/// The fighter skeleton: each joint's parent and object name, and where each joint sits on its parent for a body
/// build (the layout). Written once here and read by the model factory, the animator and combat.
/// </summary>
public static class Skeleton
{
    public const int JointCount = (int)Joint.Count;

    static readonly Joint[] parents =
    {
        Joint.Count, Joint.Hips, Joint.Spine, Joint.Chest, Joint.Neck,
        Joint.Chest, Joint.ShoulderL, Joint.UpperArmL, Joint.ForearmL,
        Joint.Chest, Joint.ShoulderR, Joint.UpperArmR, Joint.ForearmR,
        Joint.Hips, Joint.ThighL, Joint.ShinL,
        Joint.Hips, Joint.ThighR, Joint.ShinR,
        Joint.HandR, Joint.HandL, Joint.Weapon,
    };

    static readonly string[] names =
    {
        "Hips", "Spine", "Chest", "Neck", "Head",
        "Shoulder.L", "UpperArm.L", "Forearm.L", "Hand.L",
        "Shoulder.R", "UpperArm.R", "Forearm.R", "Hand.R",
        "Thigh.L", "Shin.L", "Foot.L",
        "Thigh.R", "Shin.R", "Foot.R",
        "Weapon", "Weapon.L", "Flail",
    };

    static readonly BodyDims[] dims = MakeAll();

    /// <summary>The joint this one hangs from; <see cref="Joint.Count"/> for the hips (they hang from the fighter's root).</summary>
    public static Joint Parent(Joint pJoint) => parents[(int)pJoint];

    public static string Name(Joint pJoint) => names[(int)pJoint];

    /// <summary>Left-side joints are posed mirrored: their yaw and roll turn the other way.</summary>
    public static bool IsLeft(Joint pJoint) =>
        pJoint is >= Joint.ShoulderL and <= Joint.HandL or >= Joint.ThighL and <= Joint.FootL or Joint.WeaponL;

    /// <summary>The proportions of a body build.</summary>
    public static ref readonly BodyDims Dims(BodyBuild pBuild) => ref dims[(int)pBuild];

    /// <summary>
    /// Where a joint sits on its parent, in the parent's space, for a body build. The flail's anchor depends on the
    /// weapon and is placed by the model factory.
    /// </summary>
    public static Vector3 Offset(BodyBuild pBuild, Joint pJoint)
    {
        ref readonly var d = ref dims[(int)pBuild];
        return pJoint switch
        {
            Joint.Hips => new Vector3(0, d.hipY, 0),
            Joint.Spine => new Vector3(0, 0.07f * d.H, 0),
            Joint.Chest => new Vector3(0, d.spine, 0),
            Joint.Neck => new Vector3(0, d.chestLen, 0),
            Joint.Head => new Vector3(0, d.neck, 0),
            Joint.ShoulderL => new Vector3(-d.shoulderX, d.chestLen - 0.07f * d.H, 0),
            Joint.ShoulderR => new Vector3(d.shoulderX, d.chestLen - 0.07f * d.H, 0),
            Joint.ForearmL or Joint.ForearmR => new Vector3(0, -d.upperArm, 0),
            Joint.HandL or Joint.HandR => new Vector3(0, -d.forearm, 0),
            Joint.ThighL => new Vector3(-d.hipX, -0.04f * d.H, 0),
            Joint.ThighR => new Vector3(d.hipX, -0.04f * d.H, 0),
            Joint.ShinL or Joint.ShinR => new Vector3(0, -d.thigh, 0),
            Joint.FootL or Joint.FootR => new Vector3(0, -d.shin, 0),
            // The palm centre sits a little below the wrist joint.
            Joint.Weapon or Joint.WeaponL => new Vector3(0, -0.05f * d.H, 0),
            _ => Vector3.Zero,
        };
    }

    static BodyDims[] MakeAll()
    {
        var all = new BodyDims[Enum.GetValues<BodyBuild>().Length];
        for (int i = 0; i < all.Length; i++) all[i] = BodyDims.For((BodyBuild)i);
        return all;
    }
}
