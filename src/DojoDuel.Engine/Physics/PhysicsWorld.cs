using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace DojoDuel.Engine;

/// <summary>
/// The runtime's physics: stepped once per fixed step, right after the components' fixed updates. Every live collider
/// sits in one broad-phase tree that the casts, overlaps, character controllers and trigger contacts query; the
/// rigid-body solver runs only while a non-kinematic body is awake, and its world holds only the bodies and, found in
/// that tree, the solid colliders they can reach, so a world of scenery, fighters and triggers costs a few tree
/// queries a step.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Below this height a body has left the world and is put back.</summary>
    internal const float FloorOfTheWorld = -50f;

    readonly Runtime runtime;
    // The tree tracks no pairs of its own (the filter refuses them all): contacts are found by querying it.
    readonly DynamicTree tree = new((_, _) => false) { EnableAutomaticOptimization = false };
    readonly uint[] collides = new uint[32];
    // The live proxies in id order, for small worlds (see Candidates).
    readonly List<ColliderProxy> live = new(64);
    /// <summary>
    /// Up to this many colliders a straight pass over their boxes beats walking the tree (measured: an arena of 34
    /// answers a box query in about 0.2 µs by the pass against 0.35 µs by the tree); beyond it the tree wins.
    /// </summary>
    internal const int LinearScanLimit = 64;
    readonly List<ColliderProxy> found = new(32);
    readonly List<ColliderProxy> found2 = new(32);
    List<TriggerContact> contacts = new(32), touching = new(32);
    readonly List<TriggerContact> began = new(16);
    readonly List<Collider> triggers = new(16);
    // Proxies whose boxes outgrew the tree's, put right only when the tree itself is asked (casts, big worlds).
    readonly List<ColliderProxy> stale = new(16);
    readonly List<Component> receivers = new(8);
    readonly HashSet<Component> faulted = new();
    // Colliders added since the last look: their sizes are usually set just after they are added.
    readonly List<Collider> fresh = new(16);
    SolverBridge? solver;
    int nextId;

    // The current query's filter, read by the cached filter delegates (no closure per query).
    int queryMask;
    bool queryTriggers;
    Rigidbody? queryIgnoreBody;
    GameObject? queryLayerOf;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;

    public Vector3 gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(Runtime pRuntime)
    {
        runtime = pRuntime;
        Array.Fill(collides, uint.MaxValue);
        rayPre = p => Accepts((ColliderProxy)p);
        rayPost = r => r.Normal.LengthSquared() > 0f; // a ray that starts inside a volume does not hit it
        sweepPre = p => Accepts((ColliderProxy)p);
        sweepPost = r => r.Lambda > 0f; // nor does a cast that starts overlapping one
        MakeRoom();
    }

    /// <summary>Fills in for a collider while the tree is made ready.</summary>
    sealed class Spacer(JBoundingBox pBox) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; }
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; } = pBox;
    }

    /// <summary>
    /// The tree keeps the nodes it frees on a list that grows as it needs: every hit box switched off leaves two there
    /// until it comes back, so the first time more blades are dark at once than ever before, the list grew in the
    /// middle of a fight. Filling the tree with stand-ins once and emptying it again sizes that list (and the tree's
    /// own list of entries) for far more than a fight holds, and leaves the tree as empty as it was.
    /// </summary>
    void MakeRoom()
    {
        var spacers = new Spacer[64];
        for (int i = 0; i < spacers.Length; i++)
        {
            var at = new JVector(i * 2f, 0f, 0f);
            spacers[i] = new Spacer(new JBoundingBox(at, at + new JVector(1f, 1f, 1f)));
            tree.AddProxy(spacers[i], false);
        }
        for (int i = 0; i < spacers.Length; i++) tree.RemoveProxy(spacers[i]);
    }

    /// <summary>Fixed steps taken so far.</summary>
    public long steps { get; private set; }

    /// <summary>Whether the rigid-body solver ran in the last step (it sleeps while no dynamic body is awake).</summary>
    internal bool solverRan { get; private set; }

    /// <summary>Bodies in the rigid-body solver's world: the rigid bodies and the colliders they can reach (a test hook).</summary>
    public int solverBodyCount => solver?.BodyCount ?? 0;

    internal Runtime Runtime => runtime;
    internal DynamicTree Tree => tree;

    static int LayerOf(GameObject pObject) => (uint)pObject.layer < 32u ? pObject.layer : 0;

    /// <summary>Whether two layers meet (see <see cref="IgnoreLayerCollision"/>).</summary>
    internal bool Collides(GameObject pA, GameObject pB) => (collides[LayerOf(pA)] & (1u << LayerOf(pB))) != 0;

    /// <summary>Makes colliders on the two layers pass through each other (or meet again), for every kind of contact.</summary>
    public void IgnoreLayerCollision(int pLayerA, int pLayerB, bool pIgnore = true)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)pLayerA, 31u, nameof(pLayerA));
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)pLayerB, 31u, nameof(pLayerB));
        if (pIgnore)
        {
            collides[pLayerA] &= ~(1u << pLayerB);
            collides[pLayerB] &= ~(1u << pLayerA);
        }
        else
        {
            collides[pLayerA] |= 1u << pLayerB;
            collides[pLayerB] |= 1u << pLayerA;
        }
        solver?.LayersChanged();
    }

    // ---- colliders and bodies coming and going ----

    internal void Add(Collider c)
    {
        if (c.physicsId == 0) c.physicsId = ++nextId;
        var p = c.proxy ??= new ColliderProxy(c);
        c.Shape(out var s);
        if (!Valid(s)) { Fault(c, "pose"); s = default; s.kind = ShapeKind.Sphere; s.rotation = Quaternion.Identity; }
        p.Place(s);
        p.stale = false;
        c.previousShape = s;
        c.placedMatrix = c.transform.worldMatrix;
        c.placedParams = c.Params;
        c.placedTrigger = c.isTrigger;
        c.swept = false;
        c.moved = true;
        tree.AddProxy(p, false);
        int at = live.Count;
        while (at > 0 && live[at - 1].collider.physicsId > c.physicsId) at--;
        live.Insert(at, p);
        c.live = true;
        fresh.Add(c);
        solver?.Changed();
    }

    /// <summary>Takes in the settings of colliders added since the last step or query.</summary>
    internal void SyncFresh()
    {
        if (fresh.Count == 0) return;
        for (int i = 0; i < fresh.Count; i++)
            if (fresh[i].live) Refresh(fresh[i], false);
        fresh.Clear();
    }

    internal void Remove(Collider c)
    {
        if (!c.live) return;
        c.live = false;
        tree.RemoveProxy(c.proxy!);
        live.Remove(c.proxy!);
        if (c.proxy!.stale)
        {
            c.proxy.stale = false;
            stale.Remove(c.proxy);
        }
        // A collider that goes away ends its contacts without a word.
        for (int i = contacts.Count - 1; i >= 0; i--)
            if (contacts[i].a == c || contacts[i].b == c) contacts.RemoveAt(i);
        solver?.Remove(c);
    }

    internal void Add(Rigidbody pBody)
    {
        solver ??= new SolverBridge(this);
        pBody.lastGoodPosition = pBody.transform.position;
        pBody.lastGoodRotation = pBody.transform.rotation;
        pBody.wake = true;
        solver.Changed();
    }

    internal void Remove(Rigidbody pBody) => solver?.Remove(pBody);

    /// <summary>Logs a bad value once per component and carries on without it.</summary>
    internal void Fault(Component pWho, string pWhat)
    {
        if (!faulted.Add(pWho)) return;
        runtime.Log.Log($"Physics: ignored a non-finite {pWhat} on \"{pWho.gameObject.name}\"");
    }

    internal void ReportFall(Component pWho, Vector3 pBackTo) =>
        runtime.Log.Log($"Physics: \"{pWho.gameObject.name}\" fell out of the world; put back at ({pBackTo.X:0.##}, {pBackTo.Y:0.##}, {pBackTo.Z:0.##})");

    static bool Valid(in WorldShape s) =>
        ShapeMath.IsFinite(s.position) && ShapeMath.IsFinite(s.rotation) && ShapeMath.IsFinite(s.halfExtents)
        && float.IsFinite(s.radius) && float.IsFinite(s.halfLength) && MathF.Abs(s.position.X) < 1e7f
        && MathF.Abs(s.position.Y) < 1e7f && MathF.Abs(s.position.Z) < 1e7f;

    /// <summary>Re-reads a collider's pose and size when they changed; true when it moved.</summary>
    internal bool Refresh(Collider c, bool pSweep)
    {
        var m = c.transform.worldMatrix;
        var prm = c.Params;
        if (m == c.placedMatrix && prm == c.placedParams && c.isTrigger == c.placedTrigger) return false;
        if (c.isTrigger != c.placedTrigger || prm != c.placedParams) solver?.Reshaped(c);
        c.placedMatrix = m;
        c.placedParams = prm;
        c.placedTrigger = c.isTrigger;
        c.Place(m, c.transform.rotation, out var s);
        if (!Valid(s))
        {
            Fault(c, "pose");
            return false;
        }
        var p = c.proxy!;
        c.previousShape = p.shape;
        if (p.Place(s) && !p.stale)
        {
            p.stale = true;
            stale.Add(p);
        }
        c.moved = true;
        if (pSweep && c.owner != null && c.owner.continuous) c.swept = true;
        return true;
    }

    // ---- the step ----

    /// <summary>Moves the bodies by one fixed step and reports the contacts that began in it.</summary>
    internal void Step(float pDeltaTime)
    {
        steps++;
        SyncFresh();
        solver?.BeforeStep();
        var all = runtime.Registry.colliders;
        triggers.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            c.swept = false;
            if (!c.live) continue;
            if (Refresh(c, true)) c.moved = true;
            if (c.isTrigger) triggers.Add(c);
        }
        solverRan = solver != null && solver.Step(pDeltaTime);
        if (solverRan)
            for (int i = 0; i < all.Count; i++)
                if (all[i].live && all[i].owner != null && Refresh(all[i], true)) all[i].moved = true;
        if (triggers.Count > 0 || contacts.Count > 0) FindContacts();
        else for (int i = 0; i < all.Count; i++) all[i].moved = false;
    }

    /// <summary>
    /// Which side of a pair looks at it this step, so each pair is looked at once and only when one side moved: a
    /// swept body first, then of two movers the trigger (it looks at everything), then the lower id.
    /// </summary>
    static bool LooksAt(Collider m, Collider o)
    {
        if (m.swept || o.swept) return m.swept && (!o.swept || m.physicsId < o.physicsId);
        if (!o.moved) return true;
        if (m.isTrigger != o.isTrigger) return m.isTrigger;
        return m.physicsId < o.physicsId;
    }

    void FindContacts()
    {
        touching.Clear();
        // Pairs where nothing moved are as they were.
        for (int i = 0; i < contacts.Count; i++)
        {
            var t = contacts[i];
            if (t.a.moved || t.b.moved) continue;
            t.when = 0f;
            touching.Add(t);
        }
        var all = runtime.Registry.colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.live || !c.moved) continue;
            if (c.swept) { SweptContacts(c); continue; }
            if (!c.isTrigger)
            {
                // A solid volume only makes news with triggers.
                for (int k = 0; k < triggers.Count; k++)
                {
                    var o = triggers[k];
                    if (o.gameObject == c.gameObject || !LooksAt(c, o) || !Collides(c.gameObject, o.gameObject)) continue;
                    if (Touch(c.proxy!.box, o.proxy!.box) && ShapeMath.Overlap(c.proxy.shape, o.proxy.shape))
                        touching.Add(new TriggerContact { key = TriggerContact.Key(c, o), a = o, b = c });
                }
                continue;
            }
            Candidates(c.proxy!.box, found);
            for (int k = 0; k < found.Count; k++)
            {
                var o = found[k].collider;
                if (o == c || o.gameObject == c.gameObject || !LooksAt(c, o) || !Collides(c.gameObject, o.gameObject)) continue;
                if (ShapeMath.Overlap(c.proxy.shape, found[k].shape))
                    touching.Add(new TriggerContact { key = TriggerContact.Key(c, o), a = c, b = o });
            }
        }
        for (int i = 0; i < all.Count; i++) all[i].moved = false;
        TriggerContact.Sort(touching, false);
        // What touches now and did not in the last step began in this one.
        began.Clear();
        int j = 0;
        for (int i = 0; i < touching.Count; i++)
        {
            var t = touching[i];
            if (i > 0 && touching[i - 1].key == t.key) continue;
            while (j < contacts.Count && contacts[j].key < t.key) j++;
            if (j < contacts.Count && contacts[j].key == t.key) continue;
            began.Add(t);
        }
        (contacts, touching) = (touching, contacts);
        RemoveDuplicates(contacts);
        if (began.Count == 0) return;
        TriggerContact.Sort(began, true);
        for (int i = 0; i < began.Count; i++)
        {
            var t = began[i];
            if (!t.a.live || !t.b.live) continue;
            Tell(t.a.gameObject, t.b);
            if (!t.a.live || !t.b.live) continue;
            Tell(t.b.gameObject, t.a);
        }
        began.Clear();
    }

    static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    static void RemoveDuplicates(List<TriggerContact> pList)
    {
        int w = 0;
        for (int r = 0; r < pList.Count; r++)
            if (w == 0 || pList[w - 1].key != pList[r].key) pList[w++] = pList[r];
        pList.RemoveRange(w, pList.Count - w);
    }

    /// <summary>
    /// A fast body's volume swept from where it was to where it is: everything it passed through counts as touched,
    /// ordered by when, so a thrown weapon meets the first fighter in its path first.
    /// </summary>
    void SweptContacts(Collider m)
    {
        var from = m.previousShape;
        var to = m.proxy!.shape;
        var motion = to.position - from.position;
        from.Bounds(out var min0, out var max0);
        to.Bounds(out var min1, out var max1);
        var box = new JBoundingBox(Jit.V(Vector3.Min(min0, min1)), Jit.V(Vector3.Max(max0, max1)));
        Candidates(box, found);
        for (int k = 0; k < found.Count; k++)
        {
            var p = found[k];
            var o = p.collider;
            if (o == m || o.gameObject == m.gameObject || !(m.isTrigger || o.isTrigger) || !LooksAt(m, o)) continue;
            if (!Collides(m.gameObject, o.gameObject)) continue;
            float when;
            if (ShapeMath.Overlap(from, p.shape)) when = 0f;
            else if (p.TimeOfImpact(from, motion, out float f)) when = f;
            else if (ShapeMath.Overlap(to, p.shape)) when = 1f;
            else continue;
            touching.Add(new TriggerContact { key = TriggerContact.Key(m, o), a = m, b = o, when = when });
        }
    }

    /// <summary>Every component of the object hears of the other collider; one that throws is logged and skipped.</summary>
    void Tell(GameObject pObject, Collider pOther)
    {
        receivers.Clear();
        var list = pObject.components;
        for (int i = 0; i < list.Count; i++) receivers.Add(list[i]);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (c.destroyed || !c.awoken) continue;
            try { c.OnTriggerEnter(pOther); }
            catch (Exception e) { runtime.Lifecycle.Report(c, nameof(Component.OnTriggerEnter), e); }
        }
        receivers.Clear();
    }

    // ---- queries ----

    /// <summary>The live proxies whose boxes meet <paramref name="pBox"/>, in id order (the tree's own order is its shape's).</summary>
    internal void Candidates(in JBoundingBox pBox, List<ColliderProxy> pInto)
    {
        pInto.Clear();
        if (live.Count <= LinearScanLimit)
        {
            for (int i = 0; i < live.Count; i++)
            {
                var b = live[i].box;
                if (b.Min.X <= pBox.Max.X && b.Max.X >= pBox.Min.X && b.Min.Y <= pBox.Max.Y && b.Max.Y >= pBox.Min.Y
                    && b.Min.Z <= pBox.Max.Z && b.Max.Z >= pBox.Min.Z) pInto.Add(live[i]);
            }
            return;
        }
        SyncTree();
        var sink = new ProxySink { list = pInto };
        tree.Query(ref sink, pBox);
        for (int i = 1; i < pInto.Count; i++)
        {
            var x = pInto[i];
            int j = i - 1;
            while (j >= 0 && pInto[j].collider.physicsId > x.collider.physicsId) { pInto[j + 1] = pInto[j]; j--; }
            pInto[j + 1] = x;
        }
    }

    /// <summary>Puts the moved leaves right before the tree itself is walked.</summary>
    void SyncTree()
    {
        for (int i = 0; i < stale.Count; i++)
        {
            stale[i].stale = false;
            tree.Update(stale[i]);
        }
        stale.Clear();
    }

    internal void Candidates(Vector3 pMin, Vector3 pMax, List<ColliderProxy> pInto) =>
        Candidates(new JBoundingBox(Jit.V(pMin), Jit.V(pMax)), pInto);

    bool Accepts(ColliderProxy p)
    {
        var c = p.collider;
        if (p.collider.proxy != p || !c.live) return false;
        if (c.isTrigger && !queryTriggers) return false;
        if (queryIgnoreBody != null && c.owner == queryIgnoreBody) return false;
        if (queryLayerOf != null && !Collides(queryLayerOf, c.gameObject)) return false;
        return (queryMask & (1 << LayerOf(c.gameObject))) != 0;
    }

    void Filter(int pMask, bool pTriggers, Rigidbody? pIgnore = null)
    {
        queryMask = pMask;
        queryTriggers = pTriggers;
        queryIgnoreBody = pIgnore;
        queryLayerOf = pIgnore?.gameObject;
    }

    static bool Direction(Vector3 pDirection, float pMaxDistance, out Vector3 pUnit)
    {
        float len = pDirection.Length();
        pUnit = len > 1e-12f && float.IsFinite(len) ? pDirection / len : Vector3.Zero;
        return pUnit != Vector3.Zero && !(pMaxDistance <= 0f) && !float.IsNaN(pMaxDistance);
    }

    /// <summary>The first collider along the ray within the distance. A ray that starts inside a volume passes out of it.</summary>
    public bool Raycast(Vector3 pOrigin, Vector3 pDirection, out RaycastHit pHit, float pMaxDistance, int pLayerMask = ~0, bool pHitTriggers = false)
    {
        pHit = default;
        if (!ShapeMath.IsFinite(pOrigin) || !Direction(pDirection, pMaxDistance, out var dir)) return false;
        SyncFresh();
        SyncTree();
        Filter(pLayerMask, pHitTriggers);
        bool hit = float.IsPositiveInfinity(pMaxDistance)
            ? tree.RayCast(Jit.V(pOrigin), Jit.V(dir), rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(Jit.V(pOrigin), Jit.V(dir), pMaxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!hit || proxy is not ColliderProxy p) return false;
        pHit = new RaycastHit { collider = p.collider, point = pOrigin + dir * lambda, normal = Jit.V(normal), distance = lambda };
        return true;
    }

    /// <summary>The first non-trigger collider a ball meets as it moves along the direction.</summary>
    public bool SphereCast(Vector3 pOrigin, float pRadius, Vector3 pDirection, out RaycastHit pHit, float pMaxDistance, int pLayerMask = ~0)
    {
        pHit = default;
        if (!ShapeMath.IsFinite(pOrigin) || !(pRadius >= 0f) || !Direction(pDirection, pMaxDistance, out var dir)) return false;
        SyncFresh();
        SyncTree();
        Filter(pLayerMask, false);
        var o = Jit.V(pOrigin);
        var d = Jit.V(dir);
        bool hit = float.IsPositiveInfinity(pMaxDistance)
            ? tree.SweepCastSphere(MathF.Max(pRadius, 1e-4f), o, d, sweepPre, sweepPost, out var proxy, out _, out var onHit, out var normal, out float lambda)
            : tree.SweepCastSphere(MathF.Max(pRadius, 1e-4f), o, d, pMaxDistance, sweepPre, sweepPost, out proxy, out _, out onHit, out normal, out lambda);
        return CastHit(hit, proxy, onHit, normal, lambda, out pHit);
    }

    /// <summary>The first non-trigger collider a capsule (the centres of its two caps, and its radius) meets as it moves.</summary>
    public bool CapsuleCast(Vector3 pPoint1, Vector3 pPoint2, float pRadius, Vector3 pDirection, out RaycastHit pHit, float pMaxDistance, int pLayerMask = ~0)
    {
        pHit = default;
        if (!ShapeMath.IsFinite(pPoint1) || !ShapeMath.IsFinite(pPoint2) || !(pRadius >= 0f) || !Direction(pDirection, pMaxDistance, out var dir)) return false;
        SyncFresh();
        SyncTree();
        Filter(pLayerMask, false);
        Capsule(pPoint1, pPoint2, pRadius, out var centre, out var turn, out float half);
        var q = Jit.Q(turn);
        var o = Jit.V(centre);
        var d = Jit.V(dir);
        float r = MathF.Max(pRadius, 1e-4f);
        bool hit = float.IsPositiveInfinity(pMaxDistance)
            ? tree.SweepCastCapsule(r, half, q, o, d, sweepPre, sweepPost, out var proxy, out _, out var onHit, out var normal, out float lambda)
            : tree.SweepCastCapsule(r, half, q, o, d, pMaxDistance, sweepPre, sweepPost, out proxy, out _, out onHit, out normal, out lambda);
        return CastHit(hit, proxy, onHit, normal, lambda, out pHit);
    }

    static bool CastHit(bool pHit, IDynamicTreeProxy? pProxy, in JVector pPoint, in JVector pNormal, float pLambda, out RaycastHit pResult)
    {
        pResult = default;
        if (!pHit || pProxy is not ColliderProxy p) return false;
        // The library's normal runs from the cast into what it hit; ours faces back at the cast.
        pResult = new RaycastHit { collider = p.collider, point = Jit.V(pPoint), normal = -Jit.V(pNormal), distance = pLambda };
        return true;
    }

    static void Capsule(Vector3 pPoint1, Vector3 pPoint2, float pRadius, out Vector3 pCentre, out Quaternion pTurn, out float pHalf)
    {
        pCentre = (pPoint1 + pPoint2) * 0.5f;
        var axis = pPoint2 - pPoint1;
        pHalf = axis.Length() * 0.5f;
        pTurn = Quaternion.Identity;
        if (pHalf < 1e-6f) return;
        axis /= pHalf * 2f;
        var cross = Vector3.Cross(Vector3.UnitY, axis);
        float dot = Vector3.Dot(Vector3.UnitY, axis);
        pTurn = cross.LengthSquared() < 1e-12f
            ? (dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.Normalize(new Quaternion(cross, 1f + dot));
        _ = pRadius;
    }

    /// <summary>Fills the caller's list (cleared first) with the colliders a ball touches, in a stable order; returns the count.</summary>
    public int OverlapSphere(Vector3 pCentre, float pRadius, List<Collider> pResults, int pLayerMask = ~0, bool pIncludeTriggers = false) =>
        OverlapCapsule(pCentre, pCentre, pRadius, pResults, pLayerMask, pIncludeTriggers);

    /// <summary>Fills the caller's list (cleared first) with the colliders a capsule touches, in a stable order; returns the count.</summary>
    public int OverlapCapsule(Vector3 pPoint1, Vector3 pPoint2, float pRadius, List<Collider> pResults, int pLayerMask = ~0, bool pIncludeTriggers = false)
    {
        pResults.Clear();
        if (!ShapeMath.IsFinite(pPoint1) || !ShapeMath.IsFinite(pPoint2) || !(pRadius >= 0f) || !float.IsFinite(pRadius)) return 0;
        SyncFresh();
        var probe = new WorldShape
        {
            kind = ShapeKind.Capsule,
            rotation = Quaternion.Identity,
            radius = pRadius,
        };
        Capsule(pPoint1, pPoint2, pRadius, out probe.position, out probe.rotation, out probe.halfLength);
        probe.Bounds(out var min, out var max);
        Candidates(min, max, found2);
        Filter(pLayerMask, pIncludeTriggers);
        for (int i = 0; i < found2.Count; i++)
            if (Accepts(found2[i]) && ShapeMath.Overlap(probe, found2[i].shape)) pResults.Add(found2[i].collider);
        found2.Clear();
        return pResults.Count;
    }

    /// <summary>
    /// The first solid collider a body's volume meets moving from its shape by <paramref name="pMotion"/>, other than
    /// its own body's (the continuous bodies' guard against passing through things between steps).
    /// </summary>
    internal bool SweepSolid(in WorldShape pShape, Vector3 pMotion, Rigidbody pOwner, out float pFraction, out Vector3 pNormal)
    {
        pFraction = 1f;
        pNormal = Vector3.Zero;
        float len = pMotion.Length();
        if (len < 1e-9f) return false;
        SyncTree();
        Filter(~0, false, pOwner);
        var q = pShape.JitterRotation;
        var o = pShape.JitterPosition;
        var d = Jit.V(pMotion / len);
        bool hit;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        switch (pShape.kind)
        {
            case ShapeKind.Box: { var s = pShape.JitterBox; hit = tree.SweepCast(s, q, o, d, len, sweepPre, null, out proxy, out _, out _, out normal, out lambda); break; }
            case ShapeKind.Sphere: { var s = pShape.JitterSphere; hit = tree.SweepCast(s, q, o, d, len, sweepPre, null, out proxy, out _, out _, out normal, out lambda); break; }
            default: { var s = pShape.JitterCapsule; hit = tree.SweepCast(s, q, o, d, len, sweepPre, null, out proxy, out _, out _, out normal, out lambda); break; }
        }
        if (!hit || proxy is not ColliderProxy) return false;
        pFraction = lambda / len;
        pNormal = Jit.V(normal);
        return true;
    }
}
