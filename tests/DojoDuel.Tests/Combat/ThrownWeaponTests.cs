using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Combat;

/// <summary>
/// The thrown weapon on its own, made straight from the match's template: its flight, arming, hits, lifetime, what a
/// paused game does to it, and the inner view it may show.
/// </summary>
public sealed class ThrownWeaponTests
{
    /// <summary>The fighters picked: the first three of the first clan (a fresh list each time; a match fills in its own).</summary>
    static int[] Picks => new[] { 0, 1, 2 };

    static readonly Vector3 East = Vector3.UnitX;
    /// <summary>Chest height of a fighter standing on the yard floor.</summary>
    const float Chest = 0.9f;

    /// <summary>A match with its opponents held still and never rolling; the user's fighter out of every line of fire.</summary>
    static MatchFixture Range(GameContants.FightType pType = GameContants.FightType.ONE_TO_ONE)
    {
        var m = new MatchFixture(pType: pType, pPicks: Picks);
        m.HoldOpponents();
        MatchFixture.Place(m.Player!, new Vector3(-9f, 0f, 9f), East);
        m.Frames(2);
        return m;
    }

    static Vector3 Start => new(-10f, Chest, -8f);

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.12f)]
    [InlineData(50f)]
    public void ItSpeedsUpBy200UnitsPerSecondEverySecondAlongItsOwnForwardAxisWhateverItsMass(float pMass)
    {
        using var m = Range();
        var w = m.Launch(new Vector3(-10f, 3f, -11f), new Vector3(1f, 0f, 0.2f));
        var body = w.GetComponent<Rigidbody>()!;
        body.mass = pMass;
        long steps = m.rt.Physics.steps;
        m.Wait(0.5);
        float t = (m.rt.Physics.steps - steps) * m.rt.Time.fixedDeltaTime;
        var v = body.velocity;
        Assert.Equal(200f * t, v.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(v), w.transform.forward) > 0.9999f, $"flies along {v}, faces {w.transform.forward}");
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(2.5f, false)]
    [InlineData(3.5f, false)]
    [InlineData(8f, true)]
    public void AnOpponentMetBeforeTheWeaponIsArmedIsPassedUnharmed(float pAhead, bool pHit)
    {
        using var m = Range();
        var e = m.Opponents[0];
        MatchFixture.Place(e, Start with { X = Start.X + pAhead, Y = 0f }, -East);
        m.Frames(2);
        float health = e.currentHealth;
        var w = m.Launch(Start, East);
        m.Wait(1);
        Assert.Equal(pHit, e.currentHealth < health);
        Assert.Equal(pHit, w.isDestroyed);
        if (!pHit) Assert.Equal(10f, e.maxDetectDistance);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void AWeaponDamagesOnlyTheFirstOpponentItMeets(float pGap)
    {
        using var m = Range(GameContants.FightType.ONE_TO_MANY);
        var first = m.Opponents[0];
        var second = m.Opponents[1];
        // Far enough that the weapon covers more than a unit a step when it gets there.
        MatchFixture.Place(first, Start with { X = Start.X + 14f, Y = 0f }, -East);
        MatchFixture.Place(second, Start with { X = Start.X + 14f + pGap, Y = 0f }, -East);
        m.Frames(2);
        float h1 = first.currentHealth, h2 = second.currentHealth;
        m.Launch(Start, East);
        m.Wait(1);
        Assert.True(first.currentHealth < h1);
        Assert.Equal(h2, second.currentHealth);
    }

    [Fact]
    public void AWeaponThatHitsIsGoneAtTheNextFrameAndOneThatHitsNothingTenSecondsAfterItStarted()
    {
        using var m = Range();
        var e = m.Opponents[0];
        MatchFixture.Place(e, Start with { X = Start.X + 8f, Y = 0f }, -East);
        m.Frames(2);
        var hitter = m.Launch(Start, East);
        m.Until(() => hitter.collided, "the hit", 2);
        Assert.False(hitter.isDestroyed);
        m.Frame();
        Assert.True(hitter.isDestroyed);

        // Up into the sky: nothing in its way, ever.
        var miss = m.Launch(Start, new Vector3(0.2f, 1f, 0f));
        double started = m.rt.Time.time;
        m.Until(() => m.rt.Time.time - started >= 9.95, "nearly ten seconds", 12);
        Assert.False(miss.isDestroyed);
        m.Until(() => miss.isDestroyed, "the end of its lifetime", 0.2);
        Assert.InRange(m.rt.Time.time - started, 9.99, 10.04);
    }

    [Fact]
    public void APausedGameHoldsTheFlightTheArmingAndTheLifetimeWhereTheyAre()
    {
        using var m = Range();
        var w = m.Launch(new Vector3(-10f, 3f, -11f), East);
        m.Wait(0.1);
        var at = w.transform.position;
        Assert.False(w.released);
        m.rt.Time.timeScale = 0f;
        m.Wait(30);
        Assert.Equal(at, w.transform.position);
        Assert.False(w.released);
        Assert.False(w.isDestroyed);
        m.rt.Time.timeScale = 1f;
        m.Until(() => w.released, "armed", 0.2);
        Assert.True(w.transform.position.X > at.X);
        // The lifetime counts game time only: about ten seconds after the launch, the pause not included.
        m.Wait(9.6);
        Assert.False(w.isDestroyed);
        m.Wait(0.3);
        Assert.True(w.isDestroyed);
    }

    [Theory]
    [InlineData("enemy")]
    [InlineData("ENEMY")]
    [InlineData("Enemy ")]
    [InlineData("Friend")]
    [InlineData("Untagged")]
    public void OnlyAnObjectTaggedExactlyEnemyIsHit(string pTag)
    {
        using var m = Range();
        var e = m.Opponents[0];
        e.gameObject.tag = pTag;
        MatchFixture.Place(e, Start with { X = Start.X + 8f, Y = 0f }, -East);
        m.Frames(2);
        float health = e.currentHealth;
        var w = m.Launch(Start, East);
        m.Wait(0.6);
        Assert.Equal(health, e.currentHealth);
        Assert.False(w.collided);
        Assert.False(w.isDestroyed);
    }

    [Theory]
    [InlineData("rolling")]
    [InlineData("rolls out of it")]
    [InlineData("animator off")]
    public void AWeaponThatMeetsAnOpponentTheBlowCannotReachIsUsedUpAllTheSame(string pCase)
    {
        using var m = Range();
        var e = m.Opponents[0];
        MatchFixture.Place(e, Start with { X = Start.X + 8f, Y = 0f }, -East);
        m.Frames(2);
        float health = e.currentHealth, max = e.maxDetectDistance;
        var w = m.Launch(Start, East);
        if (pCase == "rolling") e.ForceRoll(East); // away along the line of flight, still in its path
        if (pCase == "rolls out of it") e.rollChance = 1f;
        if (pCase == "animator off") e.animator!.enabled = false;
        m.Until(() => w.collided, "the contact", 1);
        if (pCase == "rolling") Assert.True(e.isRolling);
        m.Frame();
        Assert.True(w.isDestroyed);
        Assert.Equal(health, e.currentHealth);
        Assert.Equal(max, e.maxDetectDistance);
    }

    /// <summary>
    /// However fast it has become (nearly 2000 units a second by the end), the weapon never steps over an opponent in
    /// its path: the hit is found by sweeping its volume from step to step.
    /// </summary>
    [Theory]
    [InlineData(9f)]
    [InlineData(60f)]
    [InlineData(400f)]
    [InlineData(2500f)]
    [InlineData(6400f)]
    [InlineData(9700f)]
    public void AWeaponNeverFliesThroughAnOpponentInItsPath(float pDistance)
    {
        using var m = Range();
        m.Find<ArenaGuard>()!.enabled = false;
        var e = m.Opponents[0];
        var at = Start with { X = Start.X + pDistance, Y = 0f };
        var floor = new GameObject(m.rt, "Footing") { layer = GameLayers.Scenery };
        floor.transform.position = at + new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { size = new Vector3(4f, 1f, 4f) });
        MatchFixture.Place(e, at + new Vector3(0f, 0.1f, 0f), -East);
        m.Frames(3);
        Assert.True(MathF.Abs(e.transform.position.X - at.X) < 0.01f, "the opponent stands where it was put");
        float health = e.currentHealth;
        var w = m.Launch(Start with { Y = e.transform.position.Y + 1.1f }, East);
        m.Until(() => w.isDestroyed, "the weapon's end", 11);
        Assert.True(e.currentHealth < health, $"flew through the opponent {pDistance} units away");
    }

    [Fact]
    public void AnEnemyWithoutAnAIFighterControllerUsesTheWeaponUpAndIsOnlyLogged()
    {
        using var m = Range();
        var post = new GameObject(m.rt, "TrainingPost") { tag = "Enemy", layer = GameLayers.Fighters };
        post.transform.position = Start with { X = Start.X + 8f };
        post.AddComponent(new BoxCollider { size = new Vector3(0.4f, 2f, 0.4f) });
        var w = m.Launch(Start, East);
        m.Until(() => w.collided, "the contact", 1);
        m.Frame();
        Assert.True(w.isDestroyed);
        Assert.Contains(m.rt.Log.Lines, l => l.Contains("TrainingPost") && l.Contains("no AI fighter controller"));
    }

    /// <summary>
    /// The inner view choice over the runtime's own draws: r1 even shows none; otherwise view r2 mod 3 is on, the
    /// blade's renderer is off and its own material carries picture r2 mod 3; the template and other copies keep theirs.
    /// </summary>
    [Fact]
    public void AboutHalfTheWeaponsShowTheInnerViewThatTheSecondDrawPicksWithItsPicture()
    {
        using var m = Range();
        var rows = new List<string>();
        var covered = new HashSet<int>();
        int shown = 0, seeds = 60;
        for (int seed = 1; seed <= seeds; seed++)
        {
            var twin = new GameRandom(seed);
            int r1 = twin.Range(0, DestoryWeapon.DrawRange);
            int r2 = twin.Range(0, DestoryWeapon.DrawRange);
            m.rt.Random.Reseed(seed);
            var w = m.Launch(new Vector3(0f, 40f + seed, 0f), Vector3.UnitY);
            int expected = r1 % 2 == 0 ? -1 : r2 % w.innerCameras.Length;
            covered.Add(expected);
            var on = new List<int>();
            for (int i = 0; i < w.innerCameras.Length; i++)
                if (w.innerCameras[i]!.activeSelf) on.Add(i);
            var blade = w.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!;
            rows.Add($"r1 {r1} r2 {r2}: views on [{string.Join(",", on)}], blade {(blade.enabled ? "shown" : "hidden")}, picture {blade.material!.mainTexture?.name ?? "none"}");
            if (expected < 0)
            {
                Assert.True(on.Count == 0 && blade.enabled && blade.material.mainTexture == null, rows[^1]);
                continue;
            }
            shown++;
            Assert.True(on.Count == 1 && on[0] == expected && !blade.enabled, rows[^1]);
            Assert.Same(w.shurikenTxt[expected], blade.material.mainTexture);
            Assert.True(w.innerCameras[expected]!.GetComponent<Camera>()!.isInset);
            GameObject.Destroy(w.gameObject);
        }
        Assert.Equal(new HashSet<int> { -1, 0, 1, 2 }, covered);
        Assert.InRange(shown, seeds / 2 - 10, seeds / 2 + 10);
        // A fresh copy starts from the template as it was made: every view off, its blade and material its own.
        m.rt.Random.Reseed(2);
        var plain = m.Launch(new Vector3(0f, 200f, 0f), Vector3.UnitY);
        var again = m.Launch(new Vector3(0f, 210f, 0f), Vector3.UnitY);
        Assert.NotSame(plain.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!.material, again.transform.GetChild(0).gameObject.GetComponent<MeshRenderer>()!.material);
        m.Frames(2);
    }
}
