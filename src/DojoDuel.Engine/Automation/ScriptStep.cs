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
}
