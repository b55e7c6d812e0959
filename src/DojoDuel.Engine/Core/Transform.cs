using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>Position, rotation and scale relative to the parent, and the list of children.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new(2);

    public readonly GameObject gameObject;
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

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

    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 worldMatrix => parent == null ? localMatrix : localMatrix * parent.worldMatrix;

    public Vector3 position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.worldMatrix);
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.worldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        // Hamilton order: the local turn is applied first, then the parent's (as worldMatrix does).
        get => parent == null ? localRotation : parent.rotation * localRotation;
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(MathUtil.Up, rotation);

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    public Transform? Find(string pName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.name == pName) return children[i];
        return null;
    }

    public void SetParent(Transform? pParent)
    {
        if (pParent == parent) return;
        var scenes = gameObject.runtime.Scenes;
        if (parent == null) scenes.RemoveRoot(gameObject);
        SetParentInternal(pParent);
        if (pParent == null) (gameObject.scene ?? scenes.SceneForNewObjects)?.AddRoot(gameObject);
    }

    internal void SetParentInternal(Transform? pParent)
    {
        parent?.children.Remove(this);
        parent = pParent;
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

    internal void DetachChild(Transform pChild) => children.Remove(pChild);

    public void LookAt(Vector3 pTarget)
    {
        var dir = pTarget - position;
        if (dir.LengthSquared() < 1e-8f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), MathUtil.Up);
    }
}
