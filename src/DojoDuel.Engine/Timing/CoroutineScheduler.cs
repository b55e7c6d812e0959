/*
 * Runs iterator-based sequences on behalf of components. Start takes the first step at once; after
 * that each ResumeAll call steps the sequences whose waits are over. Step turns the yielded value
 * into wait fields on the Coroutine, and Ready checks those fields later. Stopping only sets
 * isDone, and the entry leaves the running list at the end of ResumeAll.
 */
using System.Collections;

namespace DojoDuel.Engine;

/// <summary>Resumes timed sequences between frames. Waits count game time unless they ask for real time.</summary>
public sealed class CoroutineScheduler
{
    readonly Runtime runtime;
    readonly List<Coroutine> running = new(32);
    readonly List<Coroutine> batch = new(32);

    internal CoroutineScheduler(Runtime pRuntime) => runtime = pRuntime;

    public int Count => running.Count;

    internal Coroutine Start(Component pOwner, IEnumerator pRoutine)
    {
        var co = new Coroutine(pOwner, pRoutine);
        if (pOwner.destroyed || !pOwner.gameObject.activeInHierarchy)
        {
            // Like a switched-off object's sequences: nothing runs.
            co.isDone = true;
            return co;
        }
        // Listed before its first step, so a StopAll made from inside that step finds it.
        running.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co == null || co.isDone) return;
        co.isDone = true;
    }

    internal void StopAll(Component pOwner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == pOwner) running[i].isDone = true;
    }

    /// <summary>
    /// All waits must be over together. Time limits are not reset, since one that has passed stays
    /// met; finished operation and routine waits are cleared.
    /// </summary>
    bool Ready(Coroutine co)
    {
        var t = runtime.Time;
        if (co.waitOp != null) { if (!co.waitOp.isDone) return false; co.waitOp = null; }
        if (co.waitRoutine != null) { if (!co.waitRoutine.isDone) return false; co.waitRoutine = null; }
        if (t.frameCount < co.resumeFrame) return false;
        if (t.time < co.resumeGameTime) return false;
        if (t.unscaledTime < co.resumeRealTime) return false;
        return true;
    }

    void Step(Coroutine co)
    {
        var t = runtime.Time;
        while (!co.isDone)
        {
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // A faulty sequence ends; its owner and everything else go on.
                co.isDone = true;
                runtime.Lifecycle.Report(co.owner, "timed sequence", e);
                return;
            }
            // The routine may have been stopped while it ran; its yielded value is then ignored.
            if (co.isDone) return;
            if (!more)
            {
                // A finished nested routine hands control back to the one that yielded it, within
                // the same call.
                co.stack.Pop();
                if (co.stack.Count == 0) { co.isDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.resumeFrame = t.frameCount + 1;
                    return;
                case WaitSeconds w:
                    co.resumeGameTime = t.time + w.seconds;
                    // Even a zero-second wait lasts until the next frame: yielded in frame 10, it
                    // resumes in frame 11 at the earliest.
                    co.resumeFrame = t.frameCount + 1;
                    return;
                case WaitRealSeconds w:
                    co.resumeRealTime = t.unscaledTime + w.seconds;
                    co.resumeFrame = t.frameCount + 1;
                    return;
                case LoadOperation op:
                    co.waitOp = op;
                    co.resumeFrame = t.frameCount + 1;
                    return;
                case Coroutine other:
                    co.waitRoutine = other;
                    co.resumeFrame = t.frameCount + 1;
                    return;
                case IEnumerator nested:
                    // Nested routines start immediately, without costing a frame.
                    co.stack.Push(nested);
                    continue;
                default:
                    co.resumeFrame = t.frameCount + 1;
                    return;
            }
        }
    }

    internal void ResumeAll()
    {
        batch.Clear();
        // Steps can start new sequences and so grow the running list; looping over a copy leaves
        // those for the next call.
        batch.AddRange(running);
        for (int i = 0; i < batch.Count; i++)
        {
            var co = batch[i];
            if (co.isDone || !Ready(co)) continue;
            if (co.owner.destroyed) { co.isDone = true; continue; }
            Step(co);
        }
        batch.Clear();
        running.RemoveAll(static c => c.isDone);
    }
}
