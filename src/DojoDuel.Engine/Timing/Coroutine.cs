using System.Collections;

namespace DojoDuel.Engine;

/// <summary>A running timed sequence. Ends when its routine ends, when stopped, or with its owner.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal double resumeGameTime;
    internal double resumeRealTime;
    internal LoadOperation? waitOp;
    internal Coroutine? waitRoutine;
    internal int resumeFrame;

    internal Coroutine(Component pOwner, IEnumerator pRoutine)
    {
        owner = pOwner;
        stack.Push(pRoutine);
    }

    public bool isDone { get; internal set; }
}
