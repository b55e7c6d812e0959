using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// A template a scene can make copies of at a position and rotation: a complete object (a fighter, a thrown weapon)
/// each time. The copy is built by code, so every copy has its own components and nothing is shared by accident.
/// </summary>
public sealed class ObjectTemplate(string pName, Func<Runtime, GameObject> pBuild)
{
    public readonly string name = pName;
    readonly Func<Runtime, GameObject> build = pBuild;

    /// <summary>Makes a copy at the top level of the current scene, placed and turned as asked.</summary>
    public GameObject Instantiate(Runtime pRuntime, Vector3 pPosition, Quaternion pRotation)
    {
        var go = build(pRuntime);
        if (go.transform.parent != null) go.transform.SetParent(null);
        go.transform.localPosition = pPosition;
        go.transform.localRotation = pRotation;
        return go;
    }

    public override string ToString() => name;
}
