namespace DojoDuel.Game.Content;

/// <summary>What a fighter's body is doing. Attacks, Hit, Roll and Throw play once and hand back to the loop.</summary>
public enum FighterPose
{
    Idle,
    Walk,
    Run,
    AttackLight,
    AttackHeavy,
    Block,
    Roll,
    Hit,
    Death,
    Throw,
    Victory,
}
