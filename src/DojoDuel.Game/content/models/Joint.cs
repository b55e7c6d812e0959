namespace DojoDuel.Game.Content;

/// <summary>
/// The joints of every fighter, in one fixed order: the model factory builds them in it, the animator poses them by
/// it and combat reads hit volumes from it. Left limbs are mirrored images of the right ones.
/// </summary>
public enum Joint
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    ShoulderL,
    UpperArmL,
    ForearmL,
    HandL,
    ShoulderR,
    UpperArmR,
    ForearmR,
    HandR,
    ThighL,
    ShinL,
    FootL,
    ThighR,
    ShinR,
    FootR,
    /// <summary>The main weapon, in the right hand.</summary>
    Weapon,
    /// <summary>The off-hand piece, for the fighters who carry one.</summary>
    WeaponL,
    /// <summary>The swinging link of a nunchaku or a chain weapon.</summary>
    Flail,
    Count,
}
