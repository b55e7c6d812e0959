/*
 * Times the physics engine on three separate runtimes built once in Setup: an empty one as the
 * baseline, one with the arena and eight fighters, and one with the same arena and a single fast
 * weapon. The step benchmarks advance their own runtime by 0.02 s, while the overlap benchmark
 * only queries where the fighters stand. Positions carry over between invocations, so ArenaStep
 * keeps steering the fighters and ThrownStep relaunches the weapon.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DojoDuel.Engine;

namespace DojoDuel.Bench;

/// <summary>
/// The physics of one arena: about twenty static boxes, six trigger volumes, eight fighters' controllers. Each figure
/// is one frame of the runtime holding exactly one fixed step (or one round of queries).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    Runtime empty = null!, arena = null!, thrown = null!;
    readonly List<CharacterController> fighters = new();
    readonly List<Collider> hits = new();
    Rigidbody weapon = null!;
    int frame;

    static Runtime World()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 1 });
        rt.Scenes.Add(SceneDefinition.Simple("Arena", _ => { }));
        rt.Scenes.LoadSceneImmediate(0);
        return rt;
    }

    static void Box(Runtime rt, Vector3 pAt, Vector3 pSize, bool pTrigger = false)
    {
        var go = new GameObject(rt, "Box");
        go.transform.position = pAt;
        var b = go.AddComponent<BoxCollider>();
        b.size = pSize;
        b.isTrigger = pTrigger;
    }

    static void Arena(Runtime rt)
    {
        // Centred half its height down, so the floor's top lies at y = 0.
        Box(rt, new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        Box(rt, new Vector3(0, 1.5f, 15), new Vector3(30, 3, 0.5f));
        Box(rt, new Vector3(0, 1.5f, -15), new Vector3(30, 3, 0.5f));
        Box(rt, new Vector3(15, 1.5f, 0), new Vector3(0.5f, 3, 30));
        Box(rt, new Vector3(-15, 1.5f, 0), new Vector3(0.5f, 3, 30));
        for (int i = 0; i < 15; i++)
        {
            // Fifteen posts 0.42 rad apart end at 5.88 rad, short of a full turn, so none
            // coincide.
            float a = i * 0.42f;
            Box(rt, new Vector3(11 * MathF.Cos(a), 0.5f, 11 * MathF.Sin(a)), new Vector3(1, 1 + (i % 3) * 0.5f, 1));
        }
        for (int i = 0; i < 6; i++) Box(rt, new Vector3(-9 + 3.6f * i, 1, 6), new Vector3(2, 2, 2), true);
    }

    [GlobalSetup]
    public void Setup()
    {
        empty = World();
        arena = World();
        Arena(arena);
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject(arena, "Fighter" + i);
            go.transform.position = new Vector3(-6 + 1.6f * i, 0.02f, (i % 2) * 1.2f);
            fighters.Add(go.AddComponent<CharacterController>());
        }
        thrown = World();
        Arena(thrown);
        var w = new GameObject(thrown, "Weapon");
        w.AddComponent<SphereCollider>().radius = 0.1f;
        weapon = w.AddComponent<Rigidbody>();
        weapon.useGravity = false;
        weapon.continuous = true;
        // Runs after the fighters and weapon exist, so timing starts from a world already in
        // motion.
        for (int i = 0; i < 100; i++) { ArenaStep(); empty.Step(0.02f); ThrownStep(); }
    }

    [Benchmark]
    public void EmptyWorldStep() => empty.Step(0.02f);

    /// <summary>Eight fighters each moved once (circling into one another and the walls), then one fixed step.</summary>
    [Benchmark]
    public void EightControllersAndAStep() => ArenaStep();

    void ArenaStep()
    {
        frame++;
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            var p = f.transform.position;
            // The small X offset keeps a fighter exactly at the origin from normalizing a zero
            // vector into NaN.
            var toMiddle = Vector3.Normalize(new Vector3(-p.X, 0, -p.Z) + new Vector3(0.01f, 0, 0));
            // The inward direction turned a quarter turn about Y, which makes the path circle.
            var round = new Vector3(-toMiddle.Z, 0, toMiddle.X);
            // The downward part presses the fighter onto the floor; inward travel is 3/60 = 0.05
            // units per call.
            f.Move((toMiddle * 3f + round * 2f + new Vector3(0, -2f, 0)) * (1f / 60f));
        }
        arena.Step(0.02f);
    }

    [Benchmark]
    public int EightOverlapCapsules()
    {
        int n = 0;
        for (int i = 0; i < fighters.Count; i++)
        {
            var p = fighters[i].transform.position;
            // The hit list is reused across queries, and the returned sum keeps the work from
            // being optimized away.
            n += arena.Physics.OverlapCapsule(p + new Vector3(0, 0.4f, 0), p + new Vector3(0, 1.4f, 0), 1.2f, hits);
        }
        return n;
    }

    /// <summary>A thrown weapon at 200 units/s bouncing between the walls: the solver and its swept guard.</summary>
    [Benchmark]
    public void FastContinuousBodyStep() => ThrownStep();

    void ThrownStep()
    {
        var p = weapon.transform.position;
        // Relaunches near a side wall or below 10 units/s (100 is the square), heading for the
        // opposite side. At 200 units/s a step covers 4 units, far more than the 0.5 wall
        // thickness.
        if (MathF.Abs(p.X) > 13f || weapon.velocity.LengthSquared() < 100f)
        {
            weapon.transform.position = new Vector3(0, 1.5f, 3);
            weapon.velocity = new Vector3(p.X > 0 ? -200 : 200, 0, 0);
        }
        thrown.Step(0.02f);
    }
}
