using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>A collision volume on its object. A trigger reports who enters it and pushes nothing.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    /// <summary>Where the volume sits on its object, in the object's own space.</summary>
    public Vector3 center;

    // Kept by the physics world while the collider is live. The proxy is made with the collider: a volume that comes
    // to life only mid-fight (a blade's hit box, made switched off, on its first strike) then allocates nothing.
    internal ColliderProxy? proxy;
    internal int physicsId;
    internal Matrix4x4 placedMatrix;
    internal Vector4 placedParams;
    internal bool placedTrigger;
    internal WorldShape previousShape;
    internal bool swept;
    /// <summary>Moved (or changed, or came to life) since the last contact pass: its pairs are looked at again.</summary>
    internal bool moved;
    internal bool live;
    /// <summary>The body this volume belongs to, as the solver last resolved it.</summary>
    internal Rigidbody? owner;
    /// <summary>The solver's stand-in for a solid volume that belongs to no body (scenery, a controller), while a moving body can reach it.</summary>
    internal Jitter2.Dynamics.RigidBody? solverBody;
    internal WorldShape placedStandIn;
    /// <summary>The solver step in which a moving body last could reach this volume.</summary>
    internal long standInWanted;

    protected Collider() => proxy = new ColliderProxy(this);

    protected internal override bool WantsUpdates => false;

    /// <summary>The body that carries this volume: on the same object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    /// <summary>The point of the volume nearest to <paramref name="pWorld"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 pWorld)
    {
        Shape(out var s);
        return s.ClosestPoint(pWorld);
    }

    /// <summary>The world-space box around the volume as it stands now.</summary>
    public (Vector3 min, Vector3 max) worldBounds
    {
        get
        {
            Shape(out var s);
            s.Bounds(out var min, out var max);
            return (min, max);
        }
    }

    /// <summary>The size settings of the volume, so a change to them between steps is noticed.</summary>
    internal abstract Vector4 Params { get; }

    /// <summary>The volume in world space, from the transform as it stands.</summary>
    internal void Shape(out WorldShape pShape) => Place(transform.worldMatrix, transform.rotation, out pShape);

    internal abstract void Place(in Matrix4x4 pWorld, Quaternion pRotation, out WorldShape pShape);

    internal static Vector3 ScaleOf(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    internal override void Register(Registries pRegistries)
    {
        pRegistries.colliders.Add(this);
        runtime.Physics.Add(this);
    }

    internal override void Unregister(Registries pRegistries)
    {
        runtime.Physics.Remove(this);
        pRegistries.colliders.Remove(this);
    }
}
