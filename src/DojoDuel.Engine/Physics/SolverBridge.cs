using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DojoDuel.Engine;

/// <summary>
/// The rigid-body solver's side of the physics: one library body per <see cref="Rigidbody"/> (carrying the solid
/// colliders on and under it), and a stand-in for each solid collider that belongs to no body (static scenery or,
/// kinematic, a character controller) only while a moving body with solid volumes can reach it. Which those are the
/// physics world's one broad-phase tree says, every step; the library's world holds the bodies and what they may
/// touch, not a second copy of the scene. Made with the first rigid body, so menus and other scenes without bodies
/// never pay for it.
/// </summary>
internal sealed class SolverBridge
{
    /// <summary>How far beyond where a body's volumes can get within a step a stand-in is made: the solver's contacts start a little before touch.</summary>
    const float ReachMargin = 0.5f;
    /// <summary>Steps a stand-in stays after the last body that could reach it has gone, so one at the edge is not made anew each step.</summary>
    const long KeepSteps = 50;

    readonly PhysicsWorld physics;
    readonly Runtime runtime;
    readonly World world;
    readonly List<Collider> gathered = new(8);
    // The stand-ins in the library's world, in the order they were made.
    readonly List<Collider> standIns = new(16);
    readonly List<ColliderProxy> reach = new(16);
    long step;
    bool dirty = true;

    public SolverBridge(PhysicsWorld pPhysics)
    {
        physics = pPhysics;
        runtime = pPhysics.Runtime;
        world = new World
        {
            AllowDeactivation = true,
            SubstepCount = 1,
            BroadPhaseFilter = new LayerFilter(pPhysics),
        };
        world.DynamicTree.EnableAutomaticOptimization = false;
    }

    public void Changed() => dirty = true;

    /// <summary>The library's bodies: one per rigid body, and the stand-ins.</summary>
    public int BodyCount => world.RigidBodies.Count;

    /// <summary>A collider changed size or became (or stopped being) a trigger: its solver shape is made again.</summary>
    public void Reshaped(Collider c)
    {
        if (c.solverBody != null)
        {
            world.Remove(c.solverBody);
            c.solverBody = null;
        }
        if (c.owner != null) c.owner.shapesDirty = true;
        dirty = true;
    }

    public void LayersChanged()
    {
        // Pairs the solver already holds are re-filtered only as they are found again: wake everything.
        foreach (var rb in Bodies()) rb.wake = true;
    }

    IEnumerable<Rigidbody> Bodies()
    {
        var list = runtime.Registry.rigidbodies;
        for (int i = 0; i < list.Count; i++) yield return list[i];
    }

    public void Remove(Collider c)
    {
        if (c.solverBody != null)
        {
            world.Remove(c.solverBody);
            c.solverBody = null;
        }
        if (c.owner != null) c.owner.shapesDirty = true;
        c.owner = null;
        dirty = true;
    }

    public void Remove(Rigidbody pBody)
    {
        if (pBody.body != null)
        {
            pBody.body.Tag = null;
            world.Remove(pBody.body);
            pBody.body = null;
        }
        pBody.solids.Clear();
        pBody.appliedOnce = false;
        dirty = true;
    }

    /// <summary>Brings the library's bodies in line with the live colliders and bodies, then carries out pending moves.</summary>
    public void BeforeStep()
    {
        if (dirty) Rebuild();
        var bodies = runtime.Registry.rigidbodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.pendingPosition is { } p) rb.transform.position = p;
            if (rb.pendingRotation is { } q) rb.transform.rotation = q;
            rb.pendingPosition = null;
            rb.pendingRotation = null;
        }
    }

    void Rebuild()
    {
        dirty = false;
        var colliders = runtime.Registry.colliders;
        var bodies = runtime.Registry.rigidbodies;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var rb = c.attachedRigidbody;
            c.owner = rb != null && rb.body != null || rb != null && Registered(rb) ? rb : null;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null) Create(rb);
            gathered.Clear();
            for (int k = 0; k < colliders.Count; k++)
                if (colliders[k].owner == rb && !colliders[k].isTrigger && colliders[k].live) gathered.Add(colliders[k]);
            if (rb.shapesDirty || !Same(gathered, rb.solids)) Reshape(rb);
        }
        // A volume that has come to belong to a body (or stopped being solid) is no stand-in any more.
        for (int i = 0; i < standIns.Count; i++)
        {
            var c = standIns[i];
            if (c.solverBody != null && (!c.live || c.isTrigger || c.owner != null))
            {
                world.Remove(c.solverBody);
                c.solverBody = null;
            }
        }
        gathered.Clear();
    }

    bool Registered(Rigidbody rb)
    {
        var list = runtime.Registry.rigidbodies;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == rb) return true;
        return false;
    }

    static bool Same(List<Collider> a, List<Collider> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    void Create(Rigidbody rb)
    {
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Position = Jit.V(rb.transform.position);
        b.Orientation = Jit.Q(rb.transform.rotation);
        b.Damping = (0f, 0f);
        rb.body = b;
        rb.appliedOnce = false;
        rb.writtenPosition = rb.transform.position;
        rb.writtenRotation = rb.transform.rotation;
        rb.shapesDirty = true;
    }

    void Reshape(Rigidbody rb)
    {
        var b = rb.body!;
        if (b.Shapes.Count > 0) b.ClearShapes(MassInertiaUpdateMode.Preserve);
        var origin = rb.transform.position;
        var inv = Quaternion.Conjugate(rb.transform.rotation);
        rb.solids.Clear();
        for (int i = 0; i < gathered.Count; i++)
        {
            var c = gathered[i];
            var s = c.proxy!.shape;
            var local = Vector3.Transform(s.position - origin, inv);
            var turn = inv * s.rotation;
            RigidBodyShape shape = ShapeOf(s);
            if (local.LengthSquared() > 1e-10f || MathF.Abs(turn.W) < 0.99999f)
                shape = new TransformedShape(shape, Jit.V(local), JMatrix.CreateFromQuaternion(Jit.Q(turn)));
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.solids.Add(c);
        }
        rb.shapesDirty = false;
        rb.massDirty = true; // mass and inertia follow the new shapes
        rb.wake = true;
    }

    static RigidBodyShape ShapeOf(in WorldShape s) => s.kind switch
    {
        ShapeKind.Box => new BoxShape(Jit.V(Vector3.Max(s.halfExtents * 2f, new Vector3(1e-4f)))),
        ShapeKind.Sphere => new SphereShape(MathF.Max(s.radius, 1e-4f)),
        _ => new CapsuleShape(MathF.Max(s.radius, 1e-4f), s.halfLength * 2f),
    };

    void CreateStandIn(Collider c)
    {
        var s = c.proxy!.shape;
        var b = world.CreateRigidBody();
        b.Tag = c;
        b.Position = s.JitterPosition;
        b.Orientation = s.JitterRotation;
        b.AddShape(ShapeOf(s), MassInertiaUpdateMode.Preserve);
        b.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        c.solverBody = b;
        c.placedStandIn = s;
    }

    /// <summary>
    /// Puts into the library's world a stand-in for each solid collider of no body that a moving body's volumes can
    /// reach in this step (found in the physics world's tree, in id order), and takes out the ones no body has been
    /// able to reach for a while.
    /// </summary>
    void GatherStandIns(float dt)
    {
        step++;
        for (int i = standIns.Count - 1; i >= 0; i--)
        {
            var c = standIns[i];
            if (c.solverBody != null && step - c.standInWanted <= KeepSteps) continue;
            if (c.solverBody != null)
            {
                world.Remove(c.solverBody);
                c.solverBody = null;
            }
            standIns.RemoveAt(i);
        }
        var bodies = runtime.Registry.rigidbodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null || rb.isKinematic || rb.solids.Count == 0) continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int k = 0; k < rb.solids.Count; k++)
            {
                var box = rb.solids[k].proxy!.box;
                min = Vector3.Min(min, Jit.V(box.Min));
                max = Vector3.Max(max, Jit.V(box.Max));
            }
            // A body made this step starts with the velocity it was given before it existed.
            var velocity = rb.appliedOnce ? Jit.V(b.Velocity) : rb.storedVelocity;
            float speed = velocity.Length() + (rb.pendingAcceleration * dt).Length();
            float far = float.IsFinite(speed) ? speed * dt + ReachMargin : ReachMargin;
            physics.Candidates(min - new Vector3(far), max + new Vector3(far), reach);
            for (int k = 0; k < reach.Count; k++)
            {
                var c = reach[k].collider;
                if (!c.live || c.isTrigger || c.owner != null || !physics.Collides(rb.gameObject, c.gameObject)) continue;
                c.standInWanted = step;
                if (c.solverBody != null) continue;
                CreateStandIn(c);
                standIns.Add(c);
            }
        }
        reach.Clear();
    }

    /// <summary>One solver step when a non-kinematic body is awake; false (and nothing done) otherwise.</summary>
    public bool Step(float dt)
    {
        if (dirty) Rebuild();
        var bodies = runtime.Registry.rigidbodies;
        bool awake = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body != null && !rb.isKinematic && (rb.wake || rb.body.IsActive)) { awake = true; break; }
        }
        if (!awake) return false;
        GatherStandIns(dt);

        world.Gravity = Jit.V(ShapeMath.IsFinite(physics.gravity) ? physics.gravity : Vector3.Zero);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null) continue;
            Apply(rb, b, dt);
            var t = rb.transform;
            if (rb.isKinematic)
            {
                // Driven by game code: the solver moves it to where its transform is, pushing what is in the way.
                Drive(b, t.position, dt);
                b.Orientation = Jit.Q(t.rotation);
                continue;
            }
            if (t.position != rb.writtenPosition || t.rotation != rb.writtenRotation)
            {
                // Game code placed the body itself.
                b.Position = Jit.V(t.position);
                b.Orientation = Jit.Q(t.rotation);
            }
            if (rb.pendingAcceleration != Vector3.Zero)
            {
                b.Velocity += Jit.V(rb.pendingAcceleration * dt);
                rb.pendingAcceleration = Vector3.Zero;
            }
            if (rb.wake) b.SetActivationState(true);
            rb.wake = false;
            rb.stepStart = Jit.V(b.Position);
        }
        for (int i = 0; i < standIns.Count; i++)
        {
            var c = standIns[i];
            var b = c.solverBody;
            if (b == null) continue;
            var s = c.proxy!.shape;
            if (b.MotionType == MotionType.Kinematic) Drive(b, s.position, dt);
            else if (s.position != c.placedStandIn.position || s.rotation != c.placedStandIn.rotation)
            {
                b.Position = s.JitterPosition;
                b.Orientation = s.JitterRotation;
            }
            c.placedStandIn = s;
        }

        world.Step(dt, false);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null || rb.isKinematic) continue;
            var p = Jit.V(b.Position);
            var q = Jit.Q(b.Orientation);
            if (!ShapeMath.IsFinite(p) || !ShapeMath.IsFinite(q) || !ShapeMath.IsFinite(Jit.V(b.Velocity)))
            {
                physics.Fault(rb, "solver result");
                PutBack(rb, b);
                continue;
            }
            if (rb.continuous) p = Guard(rb, b, p);
            if (p.Y < PhysicsWorld.FloorOfTheWorld)
            {
                if (!rb.reportedFall) physics.ReportFall(rb, rb.lastGoodPosition);
                rb.reportedFall = true;
                PutBack(rb, b);
                continue;
            }
            if (b.Contacts.Count > 0) { rb.lastGoodPosition = p; rb.lastGoodRotation = q; }
            Write(rb, p, Quaternion.Normalize(q));
        }
        return true;
    }

    /// <summary>
    /// A kinematic body reaches its target by the end of the step at the speed that takes; one that is far off (it
    /// moved while the solver slept) is placed there instead of being flung through whatever lies between.
    /// </summary>
    static void Drive(JBody b, Vector3 pTarget, float dt)
    {
        var gap = pTarget - Jit.V(b.Position);
        if (gap.LengthSquared() > 1f)
        {
            b.Position = Jit.V(pTarget);
            b.Velocity = JVector.Zero;
        }
        else b.Velocity = Jit.V(gap / dt);
    }

    void PutBack(Rigidbody rb, JBody b)
    {
        b.Position = Jit.V(rb.lastGoodPosition);
        b.Orientation = Jit.Q(rb.lastGoodRotation);
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        Write(rb, rb.lastGoodPosition, rb.lastGoodRotation);
    }

    static void Write(Rigidbody rb, Vector3 p, Quaternion q)
    {
        rb.transform.position = p;
        rb.transform.rotation = q;
        rb.writtenPosition = rb.transform.position;
        rb.writtenRotation = rb.transform.rotation;
    }

    /// <summary>
    /// Whatever the solver did, a continuous body's solid volumes may not have passed through a solid collider during
    /// the step: each is swept from where it started, and the body stops at the first thing met.
    /// </summary>
    Vector3 Guard(Rigidbody rb, JBody b, Vector3 p)
    {
        var start = rb.stepStart;
        var motion = p - start;
        if (motion.LengthSquared() < 1e-10f || rb.solids.Count == 0) return p;
        float first = 1f;
        var normal = Vector3.Zero;
        for (int i = 0; i < rb.solids.Count; i++)
        {
            var c = rb.solids[i];
            if (!c.live) continue;
            if (physics.SweepSolid(c.proxy!.shape, motion, rb, out float f, out var n) && f < first) { first = f; normal = n; }
        }
        if (first >= 1f) return p;
        float len = motion.Length();
        float back = MathF.Max(0f, first - 0.005f / len);
        p = start + motion * back;
        var v = Jit.V(b.Velocity);
        float into = Vector3.Dot(v, normal);
        if (into > 0f) v -= normal * into;
        b.Position = Jit.V(p);
        b.Velocity = Jit.V(v);
        return p;
    }

    static void Apply(Rigidbody rb, JBody b, float dt)
    {
        var want = (rb.mass, rb.drag, rb.angularDrag, rb.useGravity, rb.isKinematic, rb.constraints, rb.continuous);
        bool first = !rb.appliedOnce;
        if (!first && want == rb.applied && !rb.massDirty) return;
        var was = rb.applied;
        if (first || want.isKinematic != was.kinematic)
            b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (first || rb.massDirty || want.mass != was.mass)
        {
            float m = rb.mass > 0f && float.IsFinite(rb.mass) ? rb.mass : 1f;
            b.SetMassInertia(m);
        }
        // Drag is per second; the library damps by a fraction per step.
        static float Damp(float d, float dt) => d > 0f && float.IsFinite(d) ? Math.Clamp(1f - 1f / (1f + d * dt), 0f, 1f) : 0f;
        b.Damping = (Damp(rb.drag, dt), Damp(rb.angularDrag, dt));
        b.AffectedByGravity = rb.useGravity;
        b.AllowedMotion = Axes(rb.constraints);
        b.EnableCcd = rb.continuous;
        rb.applied = want;
        rb.massDirty = false;
        if (first && !rb.isKinematic)
        {
            // A new body starts with the velocity it was given before it existed.
            b.Velocity = Jit.V(rb.storedVelocity);
            b.AngularVelocity = Jit.V(rb.storedAngularVelocity);
        }
        rb.appliedOnce = true;
    }

    static MotionAxes Axes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    /// <summary>The layer matrix, for the solver's pairs.</summary>
    sealed class LayerFilter(PhysicsWorld pPhysics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy pA, IDynamicTreeProxy pB)
        {
            var a = Owner(pA);
            var b = Owner(pB);
            return a == null || b == null || pPhysics.Collides(a, b);
        }

        static GameObject? Owner(IDynamicTreeProxy p) =>
            p is RigidBodyShape { RigidBody.Tag: Component c } ? c.gameObject : null;
    }
}
