using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// A kinematic capsule moved by tests against the world, the way character controllers in real engines are: it is
/// also a collider (casts, triggers and other controllers see it) and the solver never pushes it. The capsule stands
/// upright whatever its object's turn.
/// </summary>
public sealed class CharacterController : Collider
{
    public float radius = 0.35f, height = 1.8f;
    public float skinWidth = 0.02f, stepOffset = 0.3f, slopeLimit = 45f;

    readonly List<ColliderProxy> near = new(16);
    Vector3 lastGrounded;
    bool hasGrounded, reportedFall;

    public CharacterController() => center = new Vector3(0f, height * 0.5f, 0f);

    /// <summary>Whether the last <see cref="Move"/> ended standing on something walkable.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>How fast the last <see cref="Move"/> actually went, per second of game time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Where the last <see cref="Move"/> touched something.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    internal override Vector4 Params => new(radius, height, 0f, 0f);

    internal override void Place(in Matrix4x4 pWorld, Quaternion pRotation, out WorldShape pShape)
    {
        var s = ScaleOf(pWorld);
        pShape = CapsuleCollider.Upright(Vector3.Transform(center, pWorld), Quaternion.Identity,
            MathF.Abs(radius) * MathF.Max(s.X, s.Z), MathF.Abs(height) * s.Y);
    }

    /// <summary>
    /// Moves by <paramref name="pMotion"/>, colliding and sliding against every solid collider but its own object's
    /// (other controllers included, so fighters never pass through each other) and climbing steps up to
    /// <see cref="stepOffset"/>. Returns where it touched.
    /// </summary>
    public CollisionFlags Move(Vector3 pMotion)
    {
        if (!live) return CollisionFlags.None;
        var world = runtime.Physics;
        world.SyncFresh();
        if (!ShapeMath.IsFinite(pMotion))
        {
            world.Fault(this, "motion");
            pMotion = Vector3.Zero;
        }
        var t = transform;
        var origin = t.position;
        if (!ShapeMath.IsFinite(origin))
        {
            world.Fault(this, "position");
            origin = hasGrounded ? lastGrounded : Vector3.Zero;
            t.position = origin;
        }
        Shape(out var shape);
        float r = shape.radius, half = shape.halfLength;
        float skin = MathF.Max(0f, skinWidth);
        var offset = shape.position - origin;
        var pos = shape.position;

        // Short hops (under half the radius) so nothing thin is stepped over, however long the move.
        float len = pMotion.Length();
        int hops = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r * 0.5f, 0.01f)), 1, 64);
        var hop = pMotion / hops;

        // One query covers the whole move; the hops test against that short list.
        shape.Bounds(out var min, out var max);
        var pad = new Vector3(skin + 0.01f);
        var lift = new Vector3(0f, MathF.Max(0f, stepOffset), 0f);
        world.Candidates(Vector3.Min(min, min + pMotion) - pad, Vector3.Max(max, max + pMotion) + pad + lift, near);
        for (int i = near.Count - 1; i >= 0; i--)
        {
            var o = near[i].collider;
            if (o.isTrigger || o.gameObject == gameObject || !world.Collides(gameObject, o.gameObject)) near.RemoveAt(i);
        }

        var flags = CollisionFlags.None;
        float cosSlope = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathUtil.Deg2Rad);
        for (int h = 0; h < hops; h++)
        {
            var before = pos;
            pos += hop;
            // A spot that cannot be freed (wedged between things) is not taken: better to stop than to overlap.
            if (!Resolve(ref pos, ref hop, ref flags, r, half, skin, cosSlope)) pos = before;
        }
        near.Clear();

        var end = pos - offset;
        if (end.Y < PhysicsWorld.FloorOfTheWorld)
        {
            var back = hasGrounded ? lastGrounded : origin;
            if (!reportedFall) world.ReportFall(this, back);
            reportedFall = true;
            end = back;
        }
        t.position = end;
        float dt = runtime.Time.deltaTime;
        velocity = dt > 0f ? (end - origin) / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        if (isGrounded)
        {
            lastGrounded = end;
            hasGrounded = true;
        }
        world.Refresh(this, false);
        return flags;
    }

    /// <summary>Pushes the capsule out of whatever it overlaps, a few passes; false when it stays stuck.</summary>
    bool Resolve(ref Vector3 pos, ref Vector3 hop, ref CollisionFlags flags, float r, float half, float skin, float cosSlope)
    {
        var up = new Vector3(0f, half, 0f);
        var reach = new Vector3(r + skin, half + r + skin, r + skin);
        for (int pass = 0; pass < 4; pass++)
        {
            bool pushed = false;
            for (int i = 0; i < near.Count; i++)
            {
                var o = near[i];
                var box = o.box;
                if (pos.X + reach.X < box.Min.X || pos.X - reach.X > box.Max.X || pos.Y + reach.Y < box.Min.Y
                    || pos.Y - reach.Y > box.Max.Y || pos.Z + reach.Z < box.Min.Z || pos.Z - reach.Z > box.Max.Z) continue;
                ShapeMath.Separation(pos - up, pos + up, r, o.shape, out float gap, out var n, out _);
                if (gap >= skin - 1e-5f) continue;
                pushed = true;
                float depth = skin - gap;
                if (n.Y >= cosSlope)
                {
                    // Ground: lift straight up, so standing on a slope does not creep down it.
                    flags |= CollisionFlags.Below;
                    pos.Y += depth / MathF.Max(n.Y, 0.05f);
                    if (hop.Y < 0f) hop.Y = 0f;
                    continue;
                }
                if (n.Y > -0.3f && TryStep(ref pos, o, hop, r, half, skin))
                    continue;
                flags |= n.Y <= -0.3f ? CollisionFlags.Above : CollisionFlags.Sides;
                pos += n * depth;
                float into = Vector3.Dot(hop, n);
                if (into < 0f) hop -= n * into; // slide along what stopped us
            }
            if (!pushed) return true;
        }
        for (int i = 0; i < near.Count; i++)
        {
            ShapeMath.Separation(pos - up, pos + up, r, near[i].shape, out float gap, out _, out _);
            if (gap < -1e-3f) return false;
        }
        return true;
    }

    /// <summary>A low obstacle (its top within <see cref="stepOffset"/> of the feet) is climbed when there is room above it.</summary>
    bool TryStep(ref Vector3 pos, ColliderProxy pObstacle, Vector3 pHop, float r, float half, float skin)
    {
        if (stepOffset <= 0f || pHop.X * pHop.X + pHop.Z * pHop.Z < 1e-12f || pHop.Y > 1e-4f) return false;
        if (pObstacle.collider is CharacterController) return false;
        float feet = pos.Y - half - r;
        float top = pObstacle.box.Max.Y;
        float rise = top - feet + skin;
        if (rise <= 0f || top - feet > stepOffset) return false;
        var lifted = pos + new Vector3(0f, rise, 0f);
        var up = new Vector3(0f, half, 0f);
        for (int i = 0; i < near.Count; i++)
        {
            ShapeMath.Separation(lifted - up, lifted + up, r, near[i].shape, out float gap, out _, out _);
            if (gap < 0f) return false;
        }
        pos = lifted;
        return true;
    }
}
