using System.Collections;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// A thrown shuriken on its own: as it is made it may switch on one of its inner views (an even chance); it arms
/// itself after <see cref="releaseTime"/>, speeds up along its own forward axis every physics step whatever its mass,
/// damages the first opponent (tagged exactly "Enemy") its volume meets once armed, through that opponent's own damage
/// handling, and is gone at the next frame after that hit, or <see cref="DestroyTime"/> after it started. Anything
/// else it meets (walls, floor, friends) it flies through. All its waits count game time, and physics stops with the
/// game, so a paused game holds it where it is.
/// </summary>
/// <remarks>
/// What a template may lack never stops a throw: without a body it hangs where it was made and still runs out its
/// lifetime; without inner views it never shows one, and a view without a picture (or a blade without a renderer) is
/// shown all the same. An "Enemy" without an AI fighter controller, or a weapon without its damage record, uses the
/// weapon up like a hit that damages nothing, and says so once in the log.
/// </remarks>
public sealed class DestoryWeapon : Component
{
    public const string EnemyTag = "Enemy";
    /// <summary>The push along the weapon's forward axis, per second per second.</summary>
    public const float Thrust = 200f;
    /// <summary>What is left of the lifetime after a hit: in practice, until the next frame.</summary>
    public const float HitLifetime = 0.001f;
    /// <summary>The random draws of the inner view choice are taken in [0, this).</summary>
    public const int DrawRange = 10000;

    /// <summary>Holds the damage record a hit delivers.</summary>
    public MeleeAttackObject? attackObject;
    /// <summary>Seconds of life, read as a lifetime sequence starts.</summary>
    public float DestroyTime = 10f;
    /// <summary>Seconds before it is armed.</summary>
    public float releaseTime = 0.2f;
    bool isReleased;
    bool isCollide;
    /// <summary>Inner views the weapon carries, all switched off in the template.</summary>
    public GameObject?[] innerCameras = Array.Empty<GameObject?>();
    /// <summary>One picture per inner view, in the same order.</summary>
    public Texture?[] shurikenTxt = Array.Empty<Texture?>();

    /// <summary>The match's effects: the throw and the hit are heard through them, so a sound outlives the weapon.</summary>
    public CombatEffects? effects;
    public AudioClip? throwSound, hitSound;

    Rigidbody? body;

    /// <summary>Armed: contacts count.</summary>
    internal bool released => isReleased;
    /// <summary>Used up on an opponent: it coasts and ignores every further contact.</summary>
    internal bool collided => isCollide;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        ChooseInnerCamera();
    }

    /// <summary>An even chance of flying with one of the inner views on; which one is a second draw.</summary>
    void ChooseInnerCamera()
    {
        var random = runtime.Random;
        int r1 = random.Range(0, DrawRange);
        if (r1 % 2 == 0) return;
        if (innerCameras == null || innerCameras.Length == 0) return;
        int r2 = random.Range(0, DrawRange);
        int i = r2 % innerCameras.Length;
        var view = innerCameras[i];
        if (view == null) return;
        view.SetActive(true);
        // The view looks out from the weapon: its own blade would fill it.
        if (transform.childCount == 0) return;
        var blade = transform.GetChild(0).gameObject.GetComponent<MeshRenderer>();
        if (blade == null) return;
        blade.enabled = false;
        if (blade.material != null && shurikenTxt != null && i < shurikenTxt.Length) blade.material.mainTexture = shurikenTxt[i];
    }

    protected override void Start()
    {
        isReleased = false;
        StartCoroutine(SetWeaponRelease());
        StartCoroutine(DestoryWeaponOnTimeComplete());
        effects?.PlayAt(throwSound, 0.7f, transform.position);
    }

    IEnumerator SetWeaponRelease()
    {
        yield return new WaitSeconds(releaseTime);
        isReleased = true;
    }

    IEnumerator DestoryWeaponOnTimeComplete()
    {
        yield return new WaitSeconds(DestroyTime);
        GameObject.Destroy(gameObject);
    }

    protected override void FixedUpdate()
    {
        if (isCollide || body == null) return;
        body.AddForce(transform.forward * Thrust, ForceMode.Acceleration);
    }

    protected override void OnTriggerEnter(Collider pOther)
    {
        if (!isReleased || isCollide || !pOther.gameObject.CompareTag(EnemyTag)) return;
        isCollide = true;
        var target = pOther.gameObject.GetComponent<AIFighter>();
        if (target != null && attackObject != null)
        {
            float before = target.currentHealth;
            target.TakeDamage(attackObject.damage, false);
            // Only the player's fighter throws: a star that took health off is one of its hits.
            if (target.currentHealth < before && runtime.Scenes.FindWithTag(AIFighter.PlayerTag)?.GetComponent<Character>() is { } thrower)
                thrower.tally.hitsLanded++;
        }
        else runtime.Log.Log($"Shuriken: \"{pOther.gameObject.name}\" was hit but {(target == null ? "has no AI fighter controller" : "the weapon carries no damage")}; nothing damaged");
        effects?.PlayAt(hitSound, 0.9f, transform.position);
        DestroyTime = HitLifetime;
        StartCoroutine(DestoryWeaponOnTimeComplete());
    }
}
