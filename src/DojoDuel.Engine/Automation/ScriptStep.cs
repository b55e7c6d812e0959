using System.Numerics;

namespace DojoDuel.Engine;

public sealed class ScriptStep(int pLine, double pTime, string pVerb, string pArgument)
{
    public readonly int line = pLine;
    public readonly double time = pTime;
    public readonly string verb = pVerb;
    public readonly string argument = pArgument;
    public Key key;
    public string? operation;
    public string? operationArgument;
    public Vector2? point;
    /// <summary>A recording's frame deltas ("dt"): each one frame's real seconds, in turn.</summary>
    public float[]? deltas;
    /// <summary>How many frames the one delta of "dt S xN" covers.</summary>
    public int repeat = 1;
    /// <summary>The numbers of "point", "look", "stick" and "aspect".</summary>
    public Vector4 values;
    /// <summary>"point none", "focus lost": the other of the verb's two states.</summary>
    public bool off;
}
