namespace DojoDuel.Characters;

/// <summary>What a companion does about the fighter it is assigned to.</summary>
public enum CompanionState
{
    None = 0,
    Follow = 1,
    MoveTo = 2,
    Stay = 3,
}
