using System.Numerics;
using BenchmarkDotNet.Attributes;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Scenes;
using DojoDuel.Headless;

namespace DojoDuel.Bench;

/// <summary>
/// The thrown weapon in a headless one-against-one match, the opponent held still out of the line of fire: a whole
/// throw (the press, half a second of frames, the copy of the template, and on to the end of the throw's motion), and
/// one match frame with four weapons in flight. What a throw allocates is its timed sequence and the copy; a frame
/// with weapons in flight allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ShurikenBenchmarks
{
    /// <summary>Frames of a throw: the press, the half second before the weapon leaves, the rest of the motion.</summary>
    public const int FramesPerThrow = 46;

    Runtime rt = null!;
    HeadlessHost host = null!;
    MeleeCombatInput melee = null!;
    ObjectTemplate shuriken = null!;
    HUD hud = null!;
    int launched;

    [GlobalSetup]
    public void Setup()
    {
        rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 1 });
        GameScenes.Boot(rt);
        host = new HeadlessHost(rt);
        host.Frames(2);
        var session = rt.session;
        session.currentTeam = 0;
        session.currentFightType = GameContants.FightType.ONE_TO_ONE;
        session.selectedPlayerIDs = new[] { 0, 1, 2 };
        rt.Scenes.LoadSceneImmediate((int)GameContants.SceneNames.GamePlay);
        host.Frames(2);
        var player = rt.Scenes.FindWithTag("Player")!.GetComponent<PlayerCharacter>()!;
        melee = player.GetComponent<MeleeCombatInput>()!;
        shuriken = melee.shuriken!;
        var enemy = rt.Scenes.FindWithTag("Enemy")!.GetComponent<AIFighter>()!;
        enemy.aiEnabled = false;
        enemy.Teleport(new Vector3(8f, 0f, 9f));
        player.Teleport(new Vector3(-8f, 0f, -9f));
        player.transform.rotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, -MathF.PI / 2f);
        hud = rt.Scenes.FindWithTag("PlayerUI")!.GetComponent<HUD>()!;
        // Warm up: every path a throw and a flight take, the pools and the sounds' voices.
        int before = rt.Registry.rigidbodies.Count;
        Throw();
        if (rt.Registry.rigidbodies.Count != before + 1) throw new InvalidOperationException("the warm-up throw made no weapon");
        for (int i = 0; i < 30; i++) Throw();
        host.Frames(700);
    }

    /// <summary>One throw, start to end of its motion, with the weapons of earlier throws still in flight.</summary>
    [Benchmark]
    public void Throw()
    {
        // The match's countdown never runs out under the benchmark.
        hud.TimeInHand = HUD.MatchSeconds;
        melee.shurikenTimeDelay = MeleeCombatInput.ShurikenCooldown;
        rt.Input.SetKey(Key.Alpha1, true);
        host.Frame();
        rt.Input.SetKey(Key.Alpha1, false);
        host.Frames(FramesPerThrow - 1);
    }

    /// <summary>Four weapons up into the empty sky, started, so the frames that follow are steady flight.</summary>
    [IterationSetup(Target = nameof(FrameWithShurikensInFlight))]
    public void Launch()
    {
        hud.TimeInHand = HUD.MatchSeconds;
        for (int i = 0; i < 4; i++)
        {
            launched++;
            var at = new Vector3(-6f + (launched % 12), 2f, -10f);
            shuriken.Instantiate(rt, at, MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.1f * i, 1f, 0.2f)), Vector3.UnitZ));
        }
        host.Frame();
    }

    /// <summary>A match frame while weapons fly (about three seconds of them per iteration, well inside their lifetime).</summary>
    [Benchmark, InvocationCount(180)]
    public void FrameWithShurikensInFlight() => host.Frame();
}
