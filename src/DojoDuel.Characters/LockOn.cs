using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// The player's target lock: its input picks the nearest opponent in front of the camera (again: lets go) and puts a
/// marker over it, an object named "lockOnSprite(Clone)" whose image the match can switch off. With
/// <see cref="strafeWhileLockOn"/> the fighter keeps facing its target as it moves. Switch the component off and it
/// locks nothing. A target that dies, leaves or is destroyed is let go, marker and all (the next one in reach is taken).
/// </summary>
public sealed class LockOn : Component
{
    public const string MarkerName = "lockOnSprite(Clone)";

    public InputBinding lockOnInput = new("LockOn", "Tab", false, "RS", false, "LockOn");
    public float range = 14f;
    /// <summary>How far off the camera's line a target may stand and still be picked, in degrees.</summary>
    public float pickAngle = 70f;
    public bool strafeWhileLockOn;
    /// <summary>The tag of what it locks on to.</summary>
    public string targetTag = "Enemy";

    public Character? character;
    public Camera? viewCamera;
    /// <summary>Where the marker is made (a canvas of the match).</summary>
    public Transform? markerParent;
    public Texture? markerSprite;
    public Vector2 markerSize = new(96, 96);

    public Character? currentTarget { get; private set; }
    public bool isLockingOn => currentTarget != null;
    /// <summary>The marker over the target while locked; null otherwise.</summary>
    public GameObject? marker { get; private set; }
    Image? markerImage;
    bool facing;

    readonly List<Collider> nearby = new(16);

    protected override void Awake()
    {
        character ??= GetComponent<Character>();
        lockOnInput = runtime.Input.Share(lockOnInput);
    }

    protected override void OnDisable() => Unlock();

    protected override void OnDestroy() => Unlock();

    protected override void Update()
    {
        if (character == null || character.isDead) { Unlock(); return; }
        if (runtime.Input.GetButtonDown(lockOnInput))
        {
            if (isLockingOn) Unlock();
            else Lock(FindTarget(null));
        }
    }

    protected override void LateUpdate()
    {
        var t = currentTarget;
        if (t != null && (t.isDestroyed || t.isDead || !t.gameObject.activeInHierarchy || Distance(t) > range * 1.4f))
        {
            // The fight goes on: the next opponent in reach takes the lock, or it is let go.
            Lock(FindTarget(t));
            t = currentTarget;
        }
        // The facing is this component's only while it strafes on a lock; otherwise it leaves it to others.
        if (character != null)
        {
            if (t != null && strafeWhileLockOn) { character.lookTarget = t; facing = true; }
            else if (facing) { character.lookTarget = null; facing = false; }
        }
        PlaceMarker();
    }

    float Distance(Character c)
    {
        var d = c.transform.position - transform.position;
        d.Y = 0f;
        return d.Length();
    }

    /// <summary>The nearest live opponent in reach and in front of the camera (the fighter's front without one).</summary>
    public Character? FindTarget(Character? pExcept)
    {
        var look = viewCamera != null ? viewCamera.transform.forward : transform.forward;
        look.Y = 0f;
        look = look.LengthSquared() > 1e-6f ? Vector3.Normalize(look) : -Vector3.UnitZ;
        float cosMax = MathF.Cos(pickAngle * MathUtil.Deg2Rad);
        runtime.Physics.OverlapSphere(transform.position, range, nearby);
        Character? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < nearby.Count; i++)
        {
            var go = nearby[i].gameObject;
            if (!go.CompareTag(targetTag)) continue;
            var c = go.GetComponent<Character>();
            if (c == null || c == pExcept || c.isDead || c == character || c is AIFighter { isWaiting: true }) continue;
            var d = c.transform.position - transform.position;
            d.Y = 0f;
            float dist = d.Length();
            if (dist > range || dist < 1e-3f) continue;
            float cos = Vector3.Dot(d / dist, look);
            if (cos < cosMax) continue;
            float score = dist * (2f - cos);
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    void Lock(Character? pTarget)
    {
        if (pTarget == null) { Unlock(); return; }
        currentTarget = pTarget;
        if (marker == null && markerParent != null)
        {
            marker = new GameObject(runtime, MarkerName, markerParent);
            markerImage = marker.AddComponent<Image>();
            markerImage.sprite = markerSprite;
            markerImage.size = markerSize;
            markerImage.raycastTarget = false;
        }
    }

    public void Unlock()
    {
        currentTarget = null;
        if (character != null && facing) character.lookTarget = null;
        facing = false;
        if (marker != null) GameObject.Destroy(marker);
        marker = null;
        markerImage = null;
    }

    void PlaceMarker()
    {
        var t = currentTarget;
        if (marker == null || markerImage == null || t == null || viewCamera == null) return;
        float height = t.motor != null ? t.motor.height : 1.8f;
        bool inFront = viewCamera.WorldToCanvas(t.transform.position + new Vector3(0f, height + 0.35f, 0f), out var at);
        // The marker's own switch stays the match's; behind the camera it is only moved out of sight.
        marker.transform.localPosition = inFront ? new Vector3(at - new Vector2(Canvas.Centre.X, Canvas.Centre.Y), 0f) : new Vector3(0, -5000, 0);
        float pulse = 1f + 0.08f * MathF.Sin((float)runtime.Time.unscaledTime * 6f);
        marker.transform.localScale = new Vector3(pulse, pulse, 1f);
    }
}
