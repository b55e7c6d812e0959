namespace DojoDuel.Engine;

/// <summary>World axes along or about which the solver may not move a body.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = 7,
    FreezeRotation = 56,
    FreezeAll = 63,
}
