using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The joints of one fighter model, for the animator and for combat (weapon tip, hands). Filled in by
/// <see cref="FighterModelFactory"/>; a plain holder with no per-frame work.
/// </summary>
public sealed class FighterRig : Component
{
    /// <summary>Animated joints in a fixed order; the animator indexes this array.</summary>
    public const int JointCount = 22;

    public FighterInfo info = null!;
    public Transform hips = null!, spine = null!, chest = null!, neck = null!, head = null!;
    public Transform shoulderL = null!, upperArmL = null!, forearmL = null!, handL = null!;
    public Transform shoulderR = null!, upperArmR = null!, forearmR = null!, handR = null!;
    public Transform thighL = null!, shinL = null!, footL = null!;
    public Transform thighR = null!, shinR = null!, footR = null!;
    /// <summary>The main weapon, in the right hand.</summary>
    public Transform weapon = null!;
    /// <summary>The striking end of the main weapon.</summary>
    public Transform weaponTip = null!;
    /// <summary>The off-hand piece (second sai, kama or tonfa, the kusarigama's weight), if there is one.</summary>
    public Transform? weaponL;
    public Transform? weaponTipL;
    /// <summary>A swinging link: the nunchaku's second stick or the kusarigama's chain.</summary>
    public Transform? flail;

    /// <summary>Hip joint height at rest, above the feet.</summary>
    public float hipHeight;
    /// <summary>Standing height, feet to crown, headgear included.</summary>
    public float height;
    /// <summary>Seconds of offset for idle motion so a line-up does not move in lockstep.</summary>
    public float phaseOffset;

    /// <summary>All joints in animator order: hips, spine, chest, neck, head, left arm (4), right arm (4), left leg (3), right leg (3), weapon, off-hand weapon, flail.</summary>
    public Transform?[] joints = Array.Empty<Transform?>();

    protected override bool WantsUpdates => false;
}
