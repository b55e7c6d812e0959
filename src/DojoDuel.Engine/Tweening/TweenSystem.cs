using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// Moves objects along one world axis over game time. A tween stops, without its completion call, when its
/// object is switched off or removed.
/// </summary>
public sealed class TweenSystem
{
    readonly Runtime runtime;
    readonly List<Tween> running = new(16);

    internal TweenSystem(Runtime pRuntime) => runtime = pRuntime;

    public int Count => running.Count;

    /// <summary>Jumps the axis to <paramref name="pFrom"/> and moves it back to where it was.</summary>
    public Tween MoveFrom(GameObject pTarget, Axis pAxis, float pFrom, float pSeconds, string? pOnComplete, Ease pEase = Ease.OutCubic)
    {
        float rest = Get(pTarget.transform.position, pAxis);
        var t = Start(pTarget, pAxis, pFrom, rest, pSeconds, pOnComplete, pEase);
        Apply(t, 0f);
        return t;
    }

    /// <summary>Moves the axis from where it is to <paramref name="pTo"/>.</summary>
    public Tween MoveTo(GameObject pTarget, Axis pAxis, float pTo, float pSeconds, string? pOnComplete, Ease pEase = Ease.OutCubic) =>
        Start(pTarget, pAxis, Get(pTarget.transform.position, pAxis), pTo, pSeconds, pOnComplete, pEase);

    /// <summary>Stops every tween on the object, without completion calls.</summary>
    public void Kill(GameObject pTarget)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].target == pTarget) running[i].isDone = true;
    }

    Tween Start(GameObject pTarget, Axis pAxis, float pFrom, float pTo, float pSeconds, string? pOnComplete, Ease pEase)
    {
        Kill(pTarget); // a new move on the same object replaces the old one
        var t = new Tween { target = pTarget, axis = pAxis, from = pFrom, to = pTo, duration = MathF.Max(0f, pSeconds), ease = pEase, onComplete = pOnComplete };
        running.Add(t);
        return t;
    }

    static float Get(Vector3 v, Axis a) => a == Axis.X ? v.X : a == Axis.Y ? v.Y : v.Z;

    static Vector3 With(Vector3 v, Axis a, float value)
    {
        if (a == Axis.X) v.X = value; else if (a == Axis.Y) v.Y = value; else v.Z = value;
        return v;
    }

    static void Apply(Tween t, float k)
    {
        var tr = t.target.transform;
        tr.position = With(tr.position, t.axis, t.from + (t.to - t.from) * Tween.Evaluate(t.ease, k));
    }

    internal void Update(float pDelta)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (t.isDone) continue;
            if (t.target.isDestroyed || !t.target.activeInHierarchy) { t.isDone = true; continue; }
            t.elapsed += pDelta;
            float k = t.duration <= 0f ? 1f : t.elapsed / t.duration;
            Apply(t, k);
            if (k < 1f) continue;
            t.isDone = true;
            if (t.onComplete != null) t.target.SendMessage(t.onComplete);
        }
        running.RemoveAll(static t => t.isDone);
    }
}
