namespace DojoDuel.Engine;

/// <summary>
/// How much the window draws, from the lightest to the full look. A level changes only what is seen (how dense the
/// far scenery is, how soon far meshes are drawn lighter, how many sparks fly); never what the fight decides.
/// </summary>
public enum DetailLevel
{
    Low,
    Medium,
    High,
}
