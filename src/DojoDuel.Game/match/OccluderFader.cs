using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The scene's pieces that give way to the match camera (<see cref="Occluder"/>s): the camera keeps out of them, and
/// each goes see-through while it stands between the camera and a fighter the camera frames (its own fighter, the
/// rival, the rivals closing in) or right in front of the lens. The fading runs after the camera has moved, and only
/// with a window: headless nobody sees it.
/// </summary>
public sealed class OccluderFader : Component, ICameraObstacles
{
    public ThirdPersonCamera? view;
    /// <summary>Scenery nearer the lens than this goes see-through wherever it stands in the picture.</summary>
    public float nearLens = 2f;
    /// <summary>Scenery this near the lens (a flag's cloth the fighter stands in) is not drawn at all.</summary>
    public float atLens = 0.3f;

    readonly List<Occluder> pieces = new(48);
    bool gathered;

    /// <summary>
    /// The pieces that stand still, by the squares of the ground their boxes cover, so a cast looks only at those
    /// near its way (it runs for every camera frame, headless too); the moving ones and the very large are always
    /// looked at.
    /// </summary>
    const float Cell = 4f;
    List<Occluder>[] cells = Array.Empty<List<Occluder>>();
    readonly List<Occluder> everywhere = new(8);
    int columns, rows;
    Vector2 origin;
    int asked;
    int lookedAt = -1;

    protected override void LateUpdate()
    {
        if (!runtime.drawsFrames || view == null) return;
        Keep();
        var eye = view.transform.position;
        float dt = runtime.Time.unscaledDeltaTime;
        for (int i = 0; i < pieces.Count; i++)
        {
            var o = pieces[i];
            if (!o.fades || o.isDestroyed || !o.gameObject.activeInHierarchy) continue;
            float want = o.Near(eye, atLens) ? 0f : o.Near(eye, nearLens) || Hides(o, eye) ? Occluder.SeeThrough : 1f;
            o.Fade(want, dt);
        }
    }

    public float Free(Vector3 pOrigin, Vector3 pDirection, float pLength, float pRadius)
    {
        Keep();
        // The box the ball sweeps: the squares it covers hold the pieces it may meet, and their own boxes turn most
        // of those away at once.
        var end = pOrigin + pDirection * pLength;
        var reach = new Vector3(pRadius * 3f);
        var lo = Vector3.Min(pOrigin, end) - reach;
        var hi = Vector3.Max(pOrigin, end) + reach;
        asked++;
        float best = float.PositiveInfinity;
        for (int i = 0; i < everywhere.Count; i++) best = Meet(everywhere[i], pOrigin, pDirection, pLength, pRadius, lo, hi, best);
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - origin.X) / Cell)), x1 = Math.Min(columns - 1, (int)MathF.Floor((hi.X - origin.X) / Cell));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Z - origin.Y) / Cell)), z1 = Math.Min(rows - 1, (int)MathF.Floor((hi.Z - origin.Y) / Cell));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var list = cells[x * rows + z];
                for (int i = 0; i < list.Count; i++) best = Meet(list[i], pOrigin, pDirection, pLength, pRadius, lo, hi, best);
            }
        return best;
    }

    float Meet(Occluder o, Vector3 pOrigin, Vector3 pDirection, float pLength, float pRadius, Vector3 lo, Vector3 hi, float pBest)
    {
        // A piece in several squares is asked once.
        if (o.asked == asked) return pBest;
        o.asked = asked;
        if (!o.MayMeet(lo, hi) || o.isDestroyed || !o.gameObject.activeInHierarchy) return pBest;
        return MathF.Min(pBest, o.Free(pOrigin, pDirection, MathF.Min(pLength, pBest), pRadius));
    }

    /// <summary>
    /// The pieces, looked for at the first frame (the scenery is all in place by then) and again, once a frame at
    /// most, when some are gone: a change of detail level builds the dojo anew, with new pieces, and without them the
    /// camera would go through every tree and pillar. Until the old ones go they keep it out alike (what the camera
    /// keeps out of is the same at every level).
    /// </summary>
    void Keep()
    {
        if (!gathered)
        {
            Gather();
            return;
        }
        if (lookedAt == runtime.Time.frameCount) return;
        lookedAt = runtime.Time.frameCount;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].isDestroyed)
            {
                Gather();
                return;
            }
    }

    void Gather()
    {
        gathered = true;
        pieces.Clear();
        everywhere.Clear();
        var scene = gameObject.scene ?? runtime.Scenes.activeScene;
        if (scene == null) return;
        for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(pieces);
        pieces.RemoveAll(static o => o.isDestroyed);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var o in pieces)
        {
            if (!Placed(o)) continue;
            min = Vector2.Min(min, new Vector2(o.bounds.min.X, o.bounds.min.Z));
            max = Vector2.Max(max, new Vector2(o.bounds.max.X, o.bounds.max.Z));
        }
        origin = min;
        columns = min.X <= max.X ? (int)((max.X - min.X) / Cell) + 1 : 0;
        rows = min.Y <= max.Y ? (int)((max.Y - min.Y) / Cell) + 1 : 0;
        cells = new List<Occluder>[columns * rows];
        for (int i = 0; i < cells.Length; i++) cells[i] = new List<Occluder>(4);
        foreach (var o in pieces)
        {
            if (!Placed(o))
            {
                everywhere.Add(o);
                continue;
            }
            var (lo, hi) = o.bounds;
            for (int x = (int)((lo.X - origin.X) / Cell); x <= (int)((hi.X - origin.X) / Cell); x++)
                for (int z = (int)((lo.Z - origin.Y) / Cell); z <= (int)((hi.Z - origin.Y) / Cell); z++)
                    cells[x * rows + z].Add(o);
        }
    }

    /// <summary>Whether a piece stays in its squares: it does not move and covers no more than a few of them.</summary>
    static bool Placed(Occluder o)
    {
        if (o.moves) return false;
        var size = o.bounds.max - o.bounds.min;
        return size.X < Cell * 3f && size.Z < Cell * 3f && float.IsFinite(size.X + size.Z);
    }

    bool Hides(Occluder o, Vector3 eye)
    {
        var v = view!;
        if (Hides(o, eye, v.target) || Hides(o, eye, v.rival)) return true;
        var crowd = v.crowd;
        for (int i = 0; i < crowd.Count; i++)
            if (crowd[i] != v.rival && Hides(o, eye, crowd[i])) return true;
        return false;
    }

    /// <summary>Whether the piece stands between the eye and the fighter's chest or head.</summary>
    static bool Hides(Occluder o, Vector3 eye, Character? c)
    {
        if (c == null || c.isDestroyed) return false;
        var at = c.transform.position;
        float h = c.motor != null ? c.motor.height : 1.8f;
        return o.Crosses(eye, at + new Vector3(0f, h * 0.55f, 0f), 0.05f) || o.Crosses(eye, at + new Vector3(0f, h * 0.92f, 0f), 0.05f);
    }
}
