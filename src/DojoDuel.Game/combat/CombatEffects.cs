using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// How the match shows and sounds out the fight: a swing's whoosh, sparks and a thud where a blow lands (and a shake
/// of the camera for a heavy one or one on the player), a clang and bright sparks off a raised guard, dust from a roll
/// and a fall. Sounds come from a few voices in turn so blows can overlap; they follow the game's sound switch.
/// </summary>
public sealed class CombatEffects : Component, ICombatEffects
{
    public ParticlePool? particles;
    public ThirdPersonCamera? view;
    public AudioClip? swingLight, swingHeavy, hitLight, hitHeavy, block, roll, bodyFall;
    /// <summary>0 silences the shakes, 1 is the normal strength.</summary>
    public float shakeStrength = 1f;
    /// <summary>How strongly blows hold the fighters still (the player's comfort setting): 0 not at all.</summary>
    public float hitStopScale { get; set; } = 1f;

    static readonly Rgba SteelSpark = new(255, 226, 150);
    static readonly Rgba BodySpark = new(255, 120, 70);
    static readonly Rgba Flare = new(255, 244, 210);
    static readonly Rgba Straw = new(206, 190, 140);

    readonly List<AudioSource> voices = new(8);
    int nextVoice;
    int variation;

    /// <summary>Makes the voices; call once when the match is built.</summary>
    public void Build(int pVoices = 6)
    {
        for (int i = 0; i < pVoices; i++) voices.Add(gameObject.AddComponent<AudioSource>());
    }

    void Play(AudioClip? pClip, float pVolume, Vector3 pAt)
    {
        if (pClip == null || voices.Count == 0) return;
        var sm = runtime.session.soundManager;
        if (sm != null && !sm.isSoundON) return;
        float master = sm?.soundVol ?? 1f;
        // Quieter further from the camera, so the blows close to the player stand out in a crowd.
        float fade = 1f;
        if (view != null)
        {
            float d = Vector3.Distance(view.transform.position, pAt);
            fade = Math.Clamp(1.4f - d * 0.06f, 0.35f, 1f);
        }
        var v = voices[nextVoice];
        nextVoice = (nextVoice + 1) % voices.Count;
        v.clip = pClip;
        v.volume = Math.Clamp(pVolume * master * fade, 0f, 1f);
        // A little pitch variation, from a fixed cycle, so repeated blows are not the same sample.
        variation = (variation + 1) % 5;
        v.pitch = 0.94f + variation * 0.03f;
        v.Play();
    }

    /// <summary>A sound of the fight from something that may be gone before it ends (a thrown weapon's hit).</summary>
    public void PlayAt(AudioClip? pClip, float pVolume, Vector3 pAt) => Play(pClip, pVolume, pAt);

    bool NearPlayer(Character c) => c.gameObject.CompareTag("Player") || view?.target == c;

    void Shake(float pAmplitude, float pSeconds) => view?.Shake(pAmplitude * shakeStrength, pSeconds);

    public void OnSwing(Character pAttacker, MeleeAttack pAttack) =>
        Play(pAttack.heavy ? swingHeavy : swingLight, pAttack.heavy ? 0.75f : 0.55f, pAttacker.transform.position);

    public void OnHit(Character pTarget, in Damage pDamage)
    {
        var at = pDamage.hitPoint == Vector3.Zero ? pTarget.transform.position + new Vector3(0, 1.2f, 0) : pDamage.hitPoint;
        var away = pDamage.sender != null ? Vector3.Normalize(pTarget.transform.position - pDamage.sender.transform.position + new Vector3(0, 0.001f, 0)) : MathUtil.Up;
        particles?.Flash(at, Flare, pDamage.heavy ? 2.4f : 1.7f);
        particles?.Sparks(at, away + new Vector3(0, 0.3f, 0), pDamage.heavy ? 12 : 8, BodySpark, pDamage.heavy ? 6.5f : 4.5f);
        Play(pDamage.heavy ? hitHeavy : hitLight, pDamage.heavy ? 0.95f : 0.75f, at);
        if (pDamage.heavy) Shake(0.11f, 0.28f);
        else if (NearPlayer(pTarget) || pDamage.sender != null && NearPlayer(pDamage.sender)) Shake(0.045f, 0.14f);
    }

    public void OnBlock(Character pBlocker, in Damage pDamage)
    {
        var at = pBlocker.transform.position + pBlocker.transform.forward * 0.45f + new Vector3(0, 1.25f, 0);
        var back = pDamage.sender != null ? Vector3.Normalize(pDamage.sender.transform.position - pBlocker.transform.position + new Vector3(0, 0.001f, 0)) : pBlocker.transform.forward;
        particles?.Flash(at, SteelSpark, pDamage.heavy ? 2.2f : 1.6f);
        particles?.Sparks(at, back + new Vector3(0, 0.4f, 0), pDamage.heavy ? 16 : 10, SteelSpark, 5.5f, 1.1f);
        Play(block, pDamage.heavy ? 1f : 0.8f, at);
        if (pDamage.heavy) Shake(0.06f, 0.18f);
    }

    public void OnRoll(Character pRoller)
    {
        particles?.Dust(pRoller.transform.position, 4, Straw, 0.8f);
        Play(roll, 0.5f, pRoller.transform.position);
    }

    readonly WaitSeconds landing = new(0.55f);

    public void OnDeath(Character pFighter)
    {
        Shake(0.07f, 0.25f);
        StartCoroutine(Falls(pFighter));
    }

    /// <summary>A death reads at a glance: the knees go, then a heavy thud, dust as the body lands, and the view jolts.</summary>
    System.Collections.IEnumerator Falls(Character pFighter)
    {
        yield return landing;
        if (pFighter.isDestroyed) yield break;
        particles?.Dust(pFighter.transform.position + pFighter.transform.forward * -0.6f, 8, Straw, 1.3f);
        Play(bodyFall, 1f, pFighter.transform.position);
        Shake(0.09f, 0.3f);
    }
}
