using DojoDuel.Engine;

namespace DojoDuel.Tests.Engine;

public sealed class AnimatorTests
{
    static readonly string[] triggerNames = ["Weak", "Strong", "Roll", "Throw", "Hit"];

    static AnimatorController Controller()
    {
        var c = new AnimatorController("Fighter");
        var idle = c.Add("Idle", 1f, true);
        foreach (var name in triggerNames)
        {
            var move = c.Add(name, 0.5f, false);
            idle.To(move).trigger = "Never" + name; // no transition takes these: they wait, then are forgotten
            move.To(idle); // back to idle once the move has played
        }
        return c;
    }

    static Animator Fighter(Runtime pRt, AnimatorController pController) =>
        new GameObject(pRt, "Fighter").AddComponent(new Animator { controller = pController });

    // What a fighter does to its animator the first time it strikes, rolls, throws and is hit.
    static void Firsts(Runtime pRt, Animator pAnimator)
    {
        foreach (var name in triggerNames) pAnimator.SetTrigger(name);
        pAnimator.SetBool("Blocking", true);
        pAnimator.SetBool("Throwing", false);
        pAnimator.SetFloat("Speed", 0.5f);
        pAnimator.SetFloat("Turn", -0.2f);
        for (int i = 0; i < 30; i++) pRt.Step(1f / 60f); // every trigger outlives its wait and is forgotten together
    }

    [Fact]
    public void AFightersFirstTriggersFlagsAndFiguresAndTheirExpiryAllocateNothing()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 1 });
        rt.Scenes.Add(SceneDefinition.Simple("Ring", _ => { }));
        rt.Scenes.LoadSceneImmediate(0);
        var controller = Controller();
        var first = Fighter(rt, controller);
        for (int i = 0; i < 3; i++) rt.Step(1f / 60f);
        Firsts(rt, first); // the code's own first run, and the runtime's first steps, are not the fighter's

        var fresh = Fighter(rt, controller);
        for (int i = 0; i < 3; i++) rt.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Firsts(rt, fresh);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(fresh.IsTriggerSet("Weak"));
    }
}
