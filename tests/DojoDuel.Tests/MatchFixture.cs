using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests;

/// <summary>
/// The real game opened straight on a match (team, fight type and picks in the run state, as the menu leaves them),
/// with the ads gate closed so nothing comes between the steps, two frames in. Fighters can be held still and put
/// where a test wants them, and the user's throws pressed and watched.
/// </summary>
public sealed class MatchFixture : GameHarness
{
    public MatchFixture(int pTeam = 0, GameContants.FightType pType = GameContants.FightType.ONE_TO_ONE, int[]? pPicks = null,
        int pSeed = 1234, bool pAutoplay = false, Action<KeyValueStore>? pStore = null, bool pKeys = false,
        Action<IReadOnlyDictionary<string, InputBinding>>? pControls = null, Difficulty? pDifficulty = null)
        : base(pStore, pSeed, pAds: NoAds(), pAutoplay: pAutoplay, pKeys: pKeys)
    {
        // Keys rebound and the difficulty chosen before the match, as the settings would have them.
        pControls?.Invoke(rt.Input.Actions);
        if (pDifficulty is { } level) rt.session.settings!.difficulty = level;
        Frames(2);
        GameContants.currentTeam = pTeam;
        GameContants.currentFightType = pType;
        GameContants.selectedPlayerIDs = pPicks ?? new[] { 0, -1, -1 };
        GameContants.currentScene = GameContants.SceneNames.GamePlay;
        rt.Scenes.LoadSceneImmediate((int)GameContants.SceneNames.GamePlay);
        Frames(2);
    }

    public HUD Hud => Find<HUD>()!;

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        var scene = rt.Scenes.activeScene!;
        for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(list);
        return list;
    }

    /// <summary>The user's fighter; none once the match has taken it away.</summary>
    public PlayerCharacter? Player => All<PlayerCharacter>().FirstOrDefault();
    /// <summary>The opponents, in the order they were made.</summary>
    public List<AIFighter> Opponents => All<AIFighter>().Where(a => a.gameObject.CompareTag("Enemy")).ToList();
    public List<CompanionAI> Friends => All<CompanionAI>();
    public MeleeCombatInput Melee => Player!.GetComponent<MeleeCombatInput>()!;

    /// <summary>The thrown weapons in flight.</summary>
    public List<DestoryWeapon> Shurikens
    {
        get
        {
            var all = new List<DestoryWeapon>();
            var scene = rt.Scenes.activeScene!;
            for (int i = 0; i < scene.RootCount; i++)
                if (scene.GetRoot(i) is { isDestroyed: false } go && go.GetComponent<DestoryWeapon>() is { } w) all.Add(w);
            return all;
        }
    }

    /// <summary>Opponents stand still and do nothing: only the player's side moves.</summary>
    public void IdleOpponents()
    {
        foreach (var o in Opponents) o.aiEnabled = false;
    }

    /// <summary>Every computer-controlled fighter stands still, and whatever roll or blow was under way has ended.</summary>
    public void IdleEveryone()
    {
        foreach (var o in All<AIFighter>()) o.aiEnabled = false;
        Wait(1.2);
    }

    /// <summary>Every opponent stands where it is and never rolls out of a blow.</summary>
    public void HoldOpponents()
    {
        foreach (var e in Opponents)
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
        Until(() => Melee.shurikenTimeDelay >= MeleeCombatInput.ShurikenCooldown && Player!.canAct, "the throw is ready");

    /// <summary>The throw key goes down for one frame.</summary>
    public void PressThrow()
    {
        rt.Input.SetKey(Key.Alpha1, true);
        host.Frame();
        rt.Input.SetKey(Key.Alpha1, false);
    }

    /// <summary>Runs until the HUD has a result or the bound (simulated seconds) passes.</summary>
    public MatchResult PlayOut(double pMaxSeconds)
    {
        host.Until(() => Hud.result != MatchResult.None, pMaxSeconds);
        return Hud.result;
    }
}
