namespace DojoDuel.Characters;

/// <summary>What a fighter's current animator state means for its body: what it may do and how it moves.</summary>
public enum ActionKind
{
    Locomotion,
    Block,
    Attack,
    Roll,
    Hit,
    Recoil,
    BlockHit,
    Death,
    Throw,
}
