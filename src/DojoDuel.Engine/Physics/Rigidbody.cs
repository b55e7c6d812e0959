using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DojoDuel.Engine;

/// <summary>
/// Makes its object a body that the physics world moves, together with the colliders on it and below it. A kinematic
/// body is moved by game code (its transform, or <see cref="MovePosition"/>) and pushes the others.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f, drag, angularDrag = 0.05f;
    public bool useGravity = true, isKinematic;
    public RigidbodyConstraints constraints;
    /// <summary>
    /// Swept (continuous) collision for fast bodies such as a thrown weapon: it never passes through a collider between
    /// two steps, at 200 units/s and more, and the triggers it passes through report it.
    /// </summary>
    public bool continuous;

    // Kept by the physics world.
    internal JBody? body;
    internal readonly List<Collider> solids = new(2);
    internal bool shapesDirty = true;
    internal Vector3 pendingAcceleration;
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    internal bool wake = true;
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation;
    internal Vector3 lastGoodPosition;
    internal Quaternion lastGoodRotation = Quaternion.Identity;
    internal bool reportedFall;
    internal (float mass, float drag, float angularDrag, bool gravity, bool kinematic, RigidbodyConstraints locks, bool continuous) applied;
    internal bool appliedOnce, massDirty;
    internal Vector3 stepStart;
    internal Vector3 storedVelocity, storedAngularVelocity;

    protected internal override bool WantsUpdates => false;

    /// <summary>Metres per second, in world space.</summary>
    public Vector3 velocity
    {
        get => body != null && appliedOnce ? Jit.V(body.Velocity) : storedVelocity;
        set
        {
            if (!Finite(value, nameof(velocity))) return;
            storedVelocity = value;
            if (body != null && appliedOnce && !isKinematic) body.Velocity = Jit.V(value);
            wake = true;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => body != null && appliedOnce ? Jit.V(body.AngularVelocity) : storedAngularVelocity;
        set
        {
            if (!Finite(value, nameof(angularVelocity))) return;
            storedAngularVelocity = value;
            if (body != null && appliedOnce && !isKinematic) body.AngularVelocity = Jit.V(value);
            wake = true;
        }
    }

    /// <summary>
    /// Pushes the body: a force or an acceleration acts over the next step (an acceleration whatever the mass), an
    /// impulse or a velocity change at once. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 pForce, ForceMode pMode = ForceMode.Force)
    {
        if (isKinematic || !Finite(pForce, nameof(AddForce))) return;
        float m = mass > 0f && float.IsFinite(mass) ? mass : 1f;
        switch (pMode)
        {
            case ForceMode.Force: pendingAcceleration += pForce / m; break;
            case ForceMode.Acceleration: pendingAcceleration += pForce; break;
            case ForceMode.Impulse: velocity += pForce / m; break;
            case ForceMode.VelocityChange: velocity += pForce; break;
        }
        wake = true;
    }

    /// <summary>Moves a kinematic body to this world position at the next step (pushing what is in the way).</summary>
    public void MovePosition(Vector3 pPosition)
    {
        if (!Finite(pPosition, nameof(MovePosition))) return;
        pendingPosition = pPosition;
        wake = true;
    }

    /// <summary>Turns a kinematic body to this world rotation at the next step.</summary>
    public void MoveRotation(Quaternion pRotation)
    {
        if (!ShapeMath.IsFinite(pRotation) || pRotation.LengthSquared() < 1e-12f)
        {
            runtime.Physics.Fault(this, nameof(MoveRotation));
            return;
        }
        pendingRotation = Quaternion.Normalize(pRotation);
        wake = true;
    }

    bool Finite(Vector3 pValue, string pWhat)
    {
        if (ShapeMath.IsFinite(pValue)) return true;
        runtime.Physics.Fault(this, pWhat);
        return false;
    }

    internal override void Register(Registries pRegistries)
    {
        pRegistries.rigidbodies.Add(this);
        runtime.Physics.Add(this);
    }

    internal override void Unregister(Registries pRegistries)
    {
        runtime.Physics.Remove(this);
        pRegistries.rigidbodies.Remove(this);
    }
}
