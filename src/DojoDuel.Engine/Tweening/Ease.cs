namespace DojoDuel.Engine;

public enum Ease
{
    /// <summary>The default: quick start, soft landing.</summary>
    OutCubic,
    Linear,
    InOutSine,
}
