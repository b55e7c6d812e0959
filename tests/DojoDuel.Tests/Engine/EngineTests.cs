/*
 * Drives a Runtime by hand, one Step per frame with a chosen length, so hooks, waits, scene loads,
 * key presses and faults can be checked without a window or a real clock. Most tests build a
 * one-scene runtime through WithScene, step it, then read what a Probe recorded or what the
 * runtime logged. The last class checks that a child's world position, direction and rotation
 * agree with its matrix under a turned parent.
 */
using System.Collections;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Engine;

public sealed class EngineTests
{
    /// <summary>
    /// Writes each hook into one list as it runs, so a test can compare the whole order and not
    /// just the counts.
    /// </summary>
    sealed class Probe : Component
    {
        public readonly List<string> calls = new();
        public WaitSeconds wait = new(1f);
        public int ticks;
        protected override void Awake() => calls.Add("Awake");
        protected override void OnEnable() => calls.Add("OnEnable");
        protected override void Start() => calls.Add("Start");
        protected override void Update() => calls.Add("Update");
        protected override void OnDisable() => calls.Add("OnDisable");
        protected override void OnDestroy() => calls.Add("OnDestroy");
        /// <summary>
        /// Yields the same wait object on every turn, so a wait must not keep spent time from one
        /// use to the next. The count rises only after a wait has ended: it is still 0 during the
        /// first second.
        /// </summary>
        public IEnumerator Tick() { while (true) { yield return wait; ticks++; } }
    }

    /// <summary>
    /// The built scene is index 0 and the only one loaded; the extra empty ones follow it in the
    /// list from index 1. With prefsPath null and a fixed seed, no run depends on saved preferences
    /// or on chance.
    /// </summary>
    static Runtime WithScene(Action<Runtime> build, int extra = 0)
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 1 });
        rt.Scenes.Add(SceneDefinition.Simple("A", build));
        for (int i = 0; i < extra; i++) rt.Scenes.Add(SceneDefinition.Simple("B" + i, _ => { }));
        rt.Scenes.LoadSceneImmediate(0);
        return rt;
    }

    [Fact]
    public void HooksRunInOrderAndEndWithTheObject()
    {
        Probe p = null!;
        var rt = WithScene(r => p = new GameObject(r, "P").AddComponent<Probe>());
        rt.Step(0.016f);
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        // Destroy only marks the object here: the next step still gives it one Update, and
        // OnDisable and OnDestroy follow that. Switching it off and on before this adds OnDisable
        // and OnEnable, but no second Awake or Start.
        GameObject.Destroy(p.gameObject);
        rt.Step(0.016f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update", "OnDisable", "OnDestroy" }, p.calls);
    }

    [Fact]
    public void WaitsCountGameTimeAndOneWaitObjectServesEveryLoop()
    {
        Probe p = null!;
        var rt = WithScene(r => p = new GameObject(r, "P").AddComponent<Probe>());
        rt.Step(0.1f);
        p.StartCoroutine(p.Tick());
        for (int i = 0; i < 100; i++) rt.Step(0.05f); // 5 s
        // Five seconds hold five waits of one second, but each wait ends on a frame boundary and
        // the sums of 0.05 are rounded, so the fifth may fall just past the last step.
        Assert.InRange(p.ticks, 4, 5);
        rt.Time.timeScale = 0.001f;
        for (int i = 0; i < 100; i++) rt.Step(0.05f);
        // These 100 steps add only 100 · 0.05 · 0.001 = 0.005 s of game time, too little for
        // another full wait.
        Assert.InRange(p.ticks, 4, 5); // frozen time stretches the waits
        p.gameObject.SetActive(false); // sequences end with their object
        rt.Time.timeScale = 1f;
        p.gameObject.SetActive(true);
        for (int i = 0; i < 100; i++) rt.Step(0.05f);
        // Five more seconds at full speed would bring the count to about 9 if switching the object
        // on again had revived the sequence.
        Assert.InRange(p.ticks, 4, 5);
    }

    [Fact]
    public void BackgroundLoadBuildsOverFramesReportsProgressOnceAFrameAndKeepsPersistentObjects()
    {
        GameObject keeper = null!, local = null!;
        var rt = new Runtime(new RuntimeOptions { prefsPath = null });
        rt.Scenes.Add(SceneDefinition.Simple("A", r =>
        {
            keeper = new GameObject(r, "Keeper");
            // Only the keeper is marked to outlive a load; the local object, made beside it in the
            // same scene, shows that the others go.
            GameObject.KeepAcrossSceneLoads(keeper);
            local = new GameObject(r, "Local");
        }));
        rt.Scenes.Add(new SceneDefinition("Slow", SlowBuild));
        rt.Scenes.LoadSceneImmediate(0);
        var reports = new List<(int frame, float progress)>();
        rt.Scenes.progressReported += op => reports.Add((rt.Time.frameCount, op.progress));
        var load = rt.Scenes.LoadSceneAsync(1);
        int frames = 0;
        while (!load.isDone && frames < 100) { rt.Step(1 / 60f); frames++; }
        Assert.True(load.isDone);
        // SlowBuild yields ten times, and an eleventh advance is needed to run off its end, which
        // makes eleven frames.
        Assert.Equal(11, frames);
        Assert.Equal(frames, reports.Count);
        // Distinct frame numbers rule out two reports in one frame; equal totals alone would also
        // allow a double report and a silent frame.
        Assert.Equal(reports.Count, reports.Select(r => r.frame).Distinct().Count());
        Assert.Equal("Slow", rt.Scenes.activeScene!.name);
        Assert.False(keeper.isDestroyed);
        Assert.True(local.isDestroyed);
        // The build's last yield is 0.9, so the final 1 comes from the load being finished, not
        // from the builder.
        Assert.Equal(1f, load.progress);
    }

    static IEnumerable<float> SlowBuild(Runtime rt)
    {
        for (int i = 0; i < 10; i++)
        {
            _ = new GameObject(rt, "Part" + i);
            yield return i / 10f;
        }
    }

    [Fact]
    public void ASceneOutsideTheListIsLoggedAndNothingChanges()
    {
        var rt = WithScene(_ => { });
        rt.Scenes.LoadScene(7);
        // The list holds index 0 alone, so 7 and -1 miss it on either side. The background form
        // still returns an operation, marked failed, so a caller has something to check.
        var op = rt.Scenes.LoadSceneAsync(-1);
        rt.Step(0.016f);
        Assert.True(op.failed);
        Assert.Equal("A", rt.Scenes.activeScene!.name);
        Assert.Equal(2, rt.Log.Count("is not in the scene list"));
    }

    [Fact]
    public void KeysGoDownForOneFrameAndTheBackBindingCoversThePad()
    {
        var rt = WithScene(_ => { });
        rt.Input.SetKey(Key.PadEast, true);
        // The press counts from SetKey on, before any step. The step then ends the "down" state,
        // while the button stays held until the key is let go.
        Assert.True(rt.Input.BackKeyDown);
        rt.Step(0.016f);
        Assert.False(rt.Input.BackKeyDown);
        Assert.True(rt.Input.GetButton(InputSystem.Back));
    }

    sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
        /// <summary>
        /// Yields once before it throws, so the fault comes when the runtime resumes the sequence
        /// and not on its first advance.
        /// </summary>
        public System.Collections.IEnumerator Sequence() { yield return null; throw new InvalidOperationException("sequence broke"); }
    }

    [Fact]
    public void AFaultInOneComponentIsLoggedAndTheOthersGoOn()
    {
        Probe p = null!;
        Faulty f = null!;
        var rt = WithScene(r =>
        {
            // The faulty object is made first, so its exception has the chance to stop the probe
            // behind it.
            f = new GameObject(r, "F").AddComponent<Faulty>();
            p = new GameObject(r, "P").AddComponent<Probe>();
        });
        rt.Step(0.016f);
        f.StartCoroutine(f.Sequence());
        rt.Step(0.016f);
        rt.Step(0.016f);
        Assert.Equal(3, p.calls.Count(c => c == "Update"));
        Assert.Equal(3, rt.Log.Count("Exception in Faulty.Update"));
        Assert.Equal(1, rt.Log.Count("sequence broke"));
        // A sequence that threw is dropped, not kept and resumed, which is also why its fault is
        // logged once while Update's is logged in each of the three steps.
        Assert.Equal(0, rt.Coroutines.Count);
    }

    [Fact]
    public void RandomRangeIsHalfOpenAndSeeded()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int x = a.Range(1, 5);
            Assert.Equal(x, b.Range(1, 5));
            seen.Add(x);
        }
        // The upper bound 5 is never drawn. With 2000 draws over four values, all of them turn up.
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.OrderBy(v => v));
    }
}

public sealed class TransformTests
{
    [Fact]
    public void WorldRotationAndPositionAgreeWithTheWorldMatrix()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null });
        var parent = new GameObject(rt, "P");
        parent.transform.localRotation = MathUtil.Euler(0, 90, 0);
        parent.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        var child = new GameObject(rt, "C", parent.transform);
        child.transform.localRotation = MathUtil.Euler(30, 0, 0);
        child.transform.localPosition = new System.Numerics.Vector3(0, 0, -2);
        var m = child.transform.worldMatrix;
        // TransformNormal leaves the translation out, as a direction needs; forward is the local
        // -Z axis.
        var fromMatrix = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.TransformNormal(-System.Numerics.Vector3.UnitZ, m));
        Assert.True(System.Numerics.Vector3.Distance(fromMatrix, child.transform.forward) < 1e-4f);
        Assert.True(System.Numerics.Vector3.Distance(m.Translation, child.transform.position) < 1e-4f);
        var want = MathUtil.Euler(0, 45, 10);
        child.transform.rotation = want;
        // The setter takes a world rotation, so the parent's 90 degree turn has to be taken out
        // before it is stored locally. A dot product above 0.9999 allows about 1.6 degrees of
        // difference.
        Assert.True(System.Numerics.Quaternion.Dot(want, child.transform.rotation) > 0.9999f);
    }
}
