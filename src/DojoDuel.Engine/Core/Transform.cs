/*
 * Places an object in a tree and works out its world matrix and rotation on demand. Setting a
 * local value or changing the parent marks the subtree dirty through Invalidate; the next read of
 * worldMatrix, or of rotation under a parent, calls Refresh, which reads the parent first and so
 * cleans the chain from the top down. World setters convert into the parent's space and store
 * local values. SetParent also keeps the scene's list of root objects in step with the tree.
 */
using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent, and the list of children. The world matrix and rotation are
/// kept until something above or at this transform moves, so reading the joints of many fighters every physics
/// step costs one multiplication per moved joint, not one per read.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new(2);

    public readonly GameObject gameObject;
    Vector3 localPosition_;
    Quaternion localRotation_ = Quaternion.Identity;
    Vector3 localScale_ = Vector3.One;
    Matrix4x4 world;
    Quaternion worldRotation;
    // Dirty here means dirty in the whole subtree: a child is only ever made clean after its parent.
    bool dirty = true;

    public Vector3 localPosition
    {
        get => localPosition_;
        set { localPosition_ = value; Invalidate(); }
    }

    public Quaternion localRotation
    {
        get => localRotation_;
        set { localRotation_ = value; Invalidate(); }
    }

    public Vector3 localScale
    {
        get => localScale_;
        set { localScale_ = value; Invalidate(); }
    }

    void Invalidate()
    {
        // Stops early because everything below is dirty already, so moving a joint repeatedly
        // between reads walks its subtree once.
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    void Refresh()
    {
        if (parent == null)
        {
            world = localMatrix;
            worldRotation = localRotation_;
        }
        else
        {
            world = localMatrix * parent.worldMatrix;
            // Hamilton order: the local turn is applied first, then the parent's (as the world matrix does).
            worldRotation = parent.rotation * localRotation_;
        }
        dirty = false;
    }

    internal Transform(GameObject pOwner) => gameObject = pOwner;

    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public Transform GetChild(int pIndex) => children[pIndex];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Matrix4x4 localMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(localRotation_);
            // Vectors are rows here, so the left factor acts first: scale, then turn. Translation
            // is written last and is not scaled.
            if (localScale_ != Vector3.One) m = Matrix4x4.CreateScale(localScale_) * m;
            m.Translation = localPosition_;
            return m;
        }
    }

    public Matrix4x4 worldMatrix
    {
        get
        {
            if (dirty) Refresh();
            return world;
        }
    }

    public Vector3 position
    {
        get => parent == null ? localPosition_ : worldMatrix.Translation;
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.worldMatrix, out var inv);
            // With an unturned, unscaled parent at (5, 0, 0), a world value of (7, 0, 0) is stored
            // as (2, 0, 0).
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (parent == null) return localRotation_;
            if (dirty) Refresh();
            return worldRotation;
        }
        // Undoes Refresh's parent.rotation * localRotation_, so the inverse stands on the left.
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(MathUtil.Up, rotation);

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    /// <summary>
    /// Looks at direct children, not deeper, and returns the first match in list order, or null.
    /// </summary>
    public Transform? Find(string pName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.name == pName) return children[i];
        return null;
    }

    /// <summary>
    /// Local values are kept, so the object moves in the world if the two parents' placements
    /// differ. A transform without a parent is listed as a scene root, hence RemoveRoot before and
    /// AddRoot after.
    /// </summary>
    public void SetParent(Transform? pParent)
    {
        if (pParent == parent) return;
        var scenes = gameObject.runtime.Scenes;
        if (parent == null) scenes.RemoveRoot(gameObject);
        SetParentInternal(pParent);
        if (pParent == null) (gameObject.scene ?? scenes.SceneForNewObjects)?.AddRoot(gameObject);
    }

    /// <summary>
    /// Leaves the scene's root list to the caller.
    /// </summary>
    internal void SetParentInternal(Transform? pParent)
    {
        parent?.children.Remove(this);
        parent = pParent;
        // Cleared so that Invalidate does not return early and marks the whole subtree.
        dirty = false;
        Invalidate();
        if (pParent != null)
        {
            pParent.children.Add(this);
            SetSceneRecursive(pParent.gameObject.scene);
        }
    }

    void SetSceneRecursive(Scene? pScene)
    {
        gameObject.scene = pScene;
        for (int i = 0; i < children.Count; i++) children[i].SetSceneRecursive(pScene);
    }

    /// <summary>
    /// Changes the list alone; the child's parent reference stays set.
    /// </summary>
    internal void DetachChild(Transform pChild) => children.Remove(pChild);

    public void LookAt(Vector3 pTarget)
    {
        var dir = pTarget - position;
        // Closer than 0.0001 units there is no usable direction, and normalising zero would give
        // NaN.
        if (dir.LengthSquared() < 1e-8f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), MathUtil.Up);
    }
}
