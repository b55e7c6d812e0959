using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game;

/// <summary>
/// Keeps every fighter in the courtyard: one found outside it (pushed through a gap, fallen through the floor, a bad
/// number) is put back on the floor at the nearest place inside, with one line in the log.
/// </summary>
public sealed class ArenaGuard : Component
{
    /// <summary>More ground the scene lets a fighter stand on, beyond the courtyard (a dungeon's pen, for its opponents).</summary>
    public Func<Character, bool>? alsoInside;
    int wait;

    protected override void FixedUpdate()
    {
        if (--wait > 0) return;
        wait = 10;
        var reg = runtime.Registry.colliders;
        for (int i = 0; i < reg.Count; i++)
        {
            if (reg[i] is not CharacterController cc) continue;
            var c = cc.gameObject.GetComponent<Character>();
            if (c == null) continue;
            var p = c.transform.position;
            bool outside = !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)
                || MathF.Abs(p.X) > ArenaColliders.Inside + 0.3f || MathF.Abs(p.Z) > ArenaColliders.Inside + 0.3f
                || p.Y < ArenaBuilder.FloorLevel - 2f || p.Y > 6f;
            if (!outside || alsoInside != null && float.IsFinite(p.X + p.Y + p.Z) && alsoInside(c)) continue;
            var back = ArenaColliders.PutBack(p);
            runtime.Log.Log($"Arena: {c.gameObject.name} was outside the courtyard; put back on the floor");
            c.Teleport(back);
        }
    }
}
