using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Combat;

/// <summary>
/// The game opened straight on a match (team 0, the fighters 0, 1 and 2 picked), with the ads gate closed, two frames
/// in. Opponents can be held still and fighters put where a test wants them.
/// </summary>
public sealed class MatchFixture : GameHarness
{
    public MatchFixture(GameContants.FightType pType = GameContants.FightType.ONE_TO_ONE, int pSeed = 1234, bool pAutoplay = false)
        : base(pSeed: pSeed, pAds: NoAds(), pAutoplay: pAutoplay)
    {
        GameContants.currentTeam = 0;
        GameContants.currentFightType = pType;
        GameContants.selectedPlayerIDs = new[] { 0, 1, 2 };
        rt.Scenes.LoadSceneImmediate((int)GameContants.SceneNames.GamePlay);
        host.Frames(2);
    }

    public PlayerCharacter Player => rt.Scenes.FindWithTag("Player")!.GetComponent<PlayerCharacter>()!;
    public MeleeCombatInput Melee => Player.GetComponent<MeleeCombatInput>()!;

    /// <summary>The opponents, in the order they were made.</summary>
    public List<AIFighter> Enemies => Roots<AIFighter>("Enemy");

    public List<T> Roots<T>(string? pTag = null) where T : class
    {
        var all = new List<T>();
        var scene = rt.Scenes.activeScene!;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var go = scene.GetRoot(i);
            if (go.isDestroyed || pTag != null && !go.CompareTag(pTag)) continue;
            if (go.GetComponent<T>() is { } t) all.Add(t);
        }
        return all;
    }

    /// <summary>The thrown weapons in flight.</summary>
    public List<DestoryWeapon> Shurikens => Roots<DestoryWeapon>();

    /// <summary>Every opponent stands where it is and never rolls out of a blow.</summary>
    public void HoldOpponents()
    {
        foreach (var e in Enemies)
        {
            e.aiEnabled = false;
            e.rollChance = 0f;
        }
    }

    /// <summary>Puts a fighter on the floor at a point, facing along <paramref name="pFacing"/>.</summary>
    public static void Place(Character pFighter, Vector3 pAt, Vector3 pFacing)
    {
        pFighter.Teleport(pAt);
        pFacing.Y = 0f;
        float yaw = MathF.Atan2(-pFacing.X, -pFacing.Z);
        pFighter.transform.rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, yaw);
    }

    /// <summary>The user's fighter's thrown weapon.</summary>
    public ObjectTemplate Shuriken => Melee.shuriken!;

    /// <summary>A thrown weapon made straight from the template, flying along <paramref name="pFacing"/>.</summary>
    public DestoryWeapon Launch(Vector3 pAt, Vector3 pFacing)
    {
        var go = Shuriken.Instantiate(rt, pAt, MathUtil.LookRotation(Vector3.Normalize(pFacing), MathUtil.Up));
        return go.GetComponent<DestoryWeapon>()!;
    }

    /// <summary>Runs frames for <paramref name="pSeconds"/> of game time and gathers every thrown weapon seen meanwhile.</summary>
    public HashSet<DestoryWeapon> Watch(double pSeconds)
    {
        var seen = new HashSet<DestoryWeapon>();
        double end = rt.Time.time + pSeconds;
        while (rt.Time.time < end)
        {
            host.Frame();
            foreach (var s in Shurikens) seen.Add(s);
        }
        return seen;
    }

    /// <summary>Runs frames until the user's throw timer has reached the cooldown.</summary>
    public void UntilThrowReady() =>
        Until(() => Melee.shurikenTimeDelay >= MeleeCombatInput.ShurikenCooldown && Player.canAct, "the throw is ready");

    /// <summary>The throw key goes down for one frame.</summary>
    public void PressThrow()
    {
        rt.Input.SetKey(Key.Alpha1, true);
        host.Frame();
        rt.Input.SetKey(Key.Alpha1, false);
    }
}
