using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// The joints of one fighter model, for the animator and for combat (weapon tip, hands). Filled in by
/// <see cref="FighterModelFactory"/>; a plain holder with no per-frame work.
/// </summary>
public sealed class FighterRig : Component
{
    public FighterInfo info = null!;

    /// <summary>Every joint, indexed by <see cref="Joint"/>; the off-hand weapon and the flail only where they exist.</summary>
    public Transform?[] joints = new Transform?[Skeleton.JointCount];

    public Transform this[Joint pJoint] => joints[(int)pJoint]!;
    public Transform hips => this[Joint.Hips];
    public Transform chest => this[Joint.Chest];
    public Transform head => this[Joint.Head];
    public Transform handL => this[Joint.HandL];
    public Transform handR => this[Joint.HandR];
    /// <summary>The main weapon, in the right hand.</summary>
    public Transform weapon => this[Joint.Weapon];
    /// <summary>The off-hand piece (second sai, kama or tonfa, the chain weapon's weight), if there is one.</summary>
    public Transform? weaponL => joints[(int)Joint.WeaponL];
    /// <summary>A swinging link: the nunchaku's second stick or the chain weapon's chain.</summary>
    public Transform? flail => joints[(int)Joint.Flail];
    /// <summary>The striking end of the main weapon.</summary>
    public Transform weaponTip = null!;
    public Transform? weaponTipL;

    /// <summary>Hip joint height at rest, above the feet.</summary>
    public float hipHeight;
    /// <summary>Standing height, feet to crown, headgear included.</summary>
    public float height;
    /// <summary>Seconds of offset for idle motion so a line-up does not move in lockstep.</summary>
    public float phaseOffset;


    protected override bool WantsUpdates => false;
}
