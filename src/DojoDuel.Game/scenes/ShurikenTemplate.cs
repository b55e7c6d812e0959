using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// The thrown weapon of the user's fighter: the spinning star (its first child), a streak behind it, three inner
/// views (its own eye, a chase view and a look back at the thrower) shown as an inset at the left of the screen, and
/// the body and volume that carry it. It sounds as it leaves the hand and as it strikes.
/// </summary>
public static class ShurikenTemplate
{
    /// <summary>
    /// What a hit takes off: a fighter's weakest melee cut does 7, and a throw comes at most every 1.25 s, so the star
    /// softens an opponent up from afar without ever out-damaging a blade.
    /// </summary>
    public const int ShurikenDamage = 6;
    /// <summary>The volume's radius: a little more than the blade's, so a throw at a fighter's chest finds it.</summary>
    public const float HitRadius = 0.26f;
    /// <summary>Where the inner views show: left of the fight, under the player's health bar, clear of every control.</summary>
    public static readonly System.Drawing.RectangleF InsetRect = new(0.085f, 0.17f, 0.25f, 0.25f);

    public static ObjectTemplate Make(MatchRig pRig, AudioClip? pThrowSound, AudioClip? pHitSound) =>
        new("Shuriken", rt => Build(rt, pRig, pThrowSound, pHitSound));

    static GameObject Build(Runtime rt, MatchRig rig, AudioClip? throwSound, AudioClip? hitSound)
    {
        var root = new GameObject(rt, "Shuriken") { layer = GameLayers.Projectiles };
        var bladeGo = new GameObject(rt, "Blade", root.transform);
        var blade = bladeGo.AddComponent<MeshRenderer>();
        blade.mesh = ShurikenModel.Mesh;
        // Its own material: a copy that shows an inner view has its picture set on this one alone.
        blade.material = new Material("Shuriken", Rgba.White) { glossiness = 0.8f, emission = 0.12f };
        blade.castShadow = false;
        root.AddComponent(new ShurikenSpin { blade = bladeGo.transform });
        root.AddComponent<FlightTrail>().Build(root.transform);

        var views = new GameObject?[]
        {
            View(rt, root.transform, "EyeView", new Vector3(0f, 0.05f, -0.05f), MathUtil.Euler(0f, 0f, 0f), 68f),
            View(rt, root.transform, "ChaseView", new Vector3(0f, 0.85f, 2.3f), MathUtil.Euler(-16f, 0f, 0f), 58f),
            View(rt, root.transform, "BackView", new Vector3(0f, 0.22f, -0.35f), MathUtil.Euler(-6f, 180f, 0f), 60f),
        };

        // A fast body: its volume is swept from step to step, so nothing in its path is flown through.
        root.AddComponent(new Rigidbody { mass = 0.12f, useGravity = false, continuous = true, constraints = RigidbodyConstraints.FreezeRotation });
        var volume = root.AddComponent(new SphereCollider { radius = HitRadius, isTrigger = true });
        var attack = root.AddComponent(new MeleeAttackObject { damage = new Damage(ShurikenDamage, AIFighter.ShurikenAttackName) });
        root.AddComponent(new HitBox { attackObject = attack, trigger = volume, isShuriken = true });
        root.AddComponent(new DestoryWeapon
        {
            attackObject = attack,
            innerCameras = views,
            shurikenTxt = ShurikenModel.Faces,
            effects = rig.effects,
            throwSound = throwSound,
            hitSound = hitSound,
        });
        return root;
    }

    /// <summary>An inner view, switched off until the weapon chooses it.</summary>
    static GameObject View(Runtime rt, Transform pWeapon, string pName, Vector3 pAt, Quaternion pTurn, float pFieldOfView)
    {
        var go = new GameObject(rt, pName, pWeapon);
        go.SetActive(false);
        go.transform.localPosition = pAt;
        go.transform.localRotation = pTurn;
        go.AddComponent(new Camera { fieldOfView = pFieldOfView, nearClip = 0.03f, farClip = 120f, viewport = InsetRect, clearColor = DojoLook.Haze });
        return go;
    }
}
