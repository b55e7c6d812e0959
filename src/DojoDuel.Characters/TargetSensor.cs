using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// An AI fighter's eyes: a sphere around it that registers the fighters of the tags it looks for as they come inside.
/// It has two switches: the component's own, and its sphere trigger's; with either off it registers nothing. Asked of
/// the physics world a few times a second instead of as a trigger volume every step: the same entries, at a fraction
/// of the cost.
/// </summary>
public sealed class TargetSensor : Component
{
    /// <summary>The tags of the fighters it detects ("Player", "Enemy", ...).</summary>
    public string[] tags = Array.Empty<string>();
    public float radius = 10f;
    /// <summary>The sphere trigger's switch.</summary>
    public bool triggerEnabled = true;
    /// <summary>Fixed steps between looks (5 is ten looks a second).</summary>
    public int stepsBetweenLooks = 5;
    /// <summary>Physics layers it looks in.</summary>
    public int layerMask = ~0;

    /// <summary>Fighters inside the sphere, in the order they came in.</summary>
    public readonly List<Character> targetsInArea = new(4);

    readonly List<Collider> found = new(16);
    readonly List<Character> seen = new(8);
    int wait;

    protected override void Start() => wait = 0;

    protected override void OnDisable() => targetsInArea.Clear();

    protected override void FixedUpdate()
    {
        if (!triggerEnabled)
        {
            targetsInArea.Clear();
            return;
        }
        if (--wait > 0) return;
        wait = Math.Max(1, stepsBetweenLooks);
        Look();
    }

    /// <summary>Looks now: registers the newcomers and forgets those that left, died or are gone.</summary>
    public void Look()
    {
        seen.Clear();
        var centre = transform.position + new Vector3(0f, 1f, 0f);
        runtime.Physics.OverlapSphere(centre, radius, found, layerMask, false);
        for (int i = 0; i < found.Count; i++)
        {
            var go = found[i].gameObject;
            if (!Matches(go)) continue;
            var c = go.GetComponent<Character>();
            if (c == null || c.isDead || c.gameObject == gameObject || seen.Contains(c)) continue;
            seen.Add(c);
        }
        for (int i = targetsInArea.Count - 1; i >= 0; i--)
            if (!seen.Contains(targetsInArea[i])) targetsInArea.RemoveAt(i);
        for (int i = 0; i < seen.Count; i++)
            if (!targetsInArea.Contains(seen[i])) targetsInArea.Add(seen[i]);
    }

    bool Matches(GameObject pObject)
    {
        for (int i = 0; i < tags.Length; i++)
            if (pObject.CompareTag(tags[i])) return true;
        return false;
    }
}
