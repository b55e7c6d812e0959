/*
 * Exercises the engine's physics from the outside, through a whole Runtime, and checks bodies,
 * triggers, character controllers, casts, forces and memory use. Every test starts from a fresh
 * World, fills it with Box, Ball, Fighter or Floor, moves time on with Steps, and then reads
 * positions, solver counts, the log or what an Ear heard. Bodies move and triggers report during
 * Steps, while CharacterController.Move and the casts give their result at the call, so some tests
 * never step at all. Body settings such as gravity or isKinematic are made before the first step
 * that should obey them.
 */
using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Engine;

public sealed class PhysicsTests
{
    /// <summary>Counts the trigger reports its object hears, by the other collider's object name.</summary>
    sealed class Ear : Component
    {
        /// <summary>
        /// One entry for each report, in order of arrival, so a test can check both who entered and
        /// how often.
        /// </summary>
        public readonly List<string> heard = new();
        public Action<Collider>? onEnter;
        protected override void OnTriggerEnter(Collider pOther)
        {
            // The name is recorded before the handler runs, so a handler that throws or destroys
            // its own object still leaves the report in the list.
            heard.Add(pOther.gameObject.name);
            onEnter?.Invoke(pOther);
        }
    }

    /// <summary>A runtime with one empty scene, stepped in whole fixed steps of 0.02 s.</summary>
    sealed class World
    {
        public readonly Runtime rt = new(new RuntimeOptions { prefsPath = null, seed = 1 });

        public World()
        {
            // The scene has to be registered before it can be loaded by index 0. Its builder adds
            // nothing, so what a test finds in the world is what it put there.
            rt.Scenes.Add(SceneDefinition.Simple("Physics", _ => { }));
            rt.Scenes.LoadSceneImmediate(0);
        }

        public PhysicsWorld physics => rt.Physics;

        public void Steps(int pCount)
        {
            // Fifty calls make one simulated second, so Steps(60) gives a dropped ball 1.2 s to
            // land, and a speed of 200 means 4 units a call.
            for (int i = 0; i < pCount; i++) rt.Step(0.02f);
        }

        /// <summary>
        /// Has no Rigidbody, so it stays where it is put unless the test moves it or adds a body.
        /// pSize is the full edge length: a crate of height 1 stands on the floor when its centre
        /// is at y = 0.5.
        /// </summary>
        public GameObject Box(string pName, Vector3 pAt, Vector3 pSize, bool pTrigger = false, int pLayer = 0)
        {
            var go = new GameObject(rt, pName) { layer = pLayer };
            go.transform.position = pAt;
            var b = go.AddComponent<BoxCollider>();
            b.size = pSize;
            b.isTrigger = pTrigger;
            return go;
        }

        /// <summary>
        /// With a body the ball starts falling at the next step, so callers that want it still or
        /// flying straight set isKinematic or clear useGravity before they step.
        /// </summary>
        public GameObject Ball(string pName, Vector3 pAt, float pRadius, bool pTrigger = false, bool pBody = true)
        {
            var go = new GameObject(rt, pName);
            go.transform.position = pAt;
            var s = go.AddComponent<SphereCollider>();
            s.radius = pRadius;
            s.isTrigger = pTrigger;
            if (pBody) go.AddComponent<Rigidbody>();
            return go;
        }

        /// <summary>
        /// pAt is the point at the feet: a fighter standing on the floor has y near 0. Size and
        /// skin are the controller's defaults, which is why the tests read radius and skinWidth
        /// from it instead of repeating numbers.
        /// </summary>
        public CharacterController Fighter(string pName, Vector3 pAt)
        {
            var go = new GameObject(rt, pName);
            go.transform.position = pAt;
            return go.AddComponent<CharacterController>();
        }

        /// <summary>A floor whose top is at y = 0.</summary>
        public GameObject Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
    }

    /// <summary>
    /// Counts are compared with a baseline taken before the ball exists, so the test doesn't depend
    /// on how many entries the star and the fighters account for themselves.
    /// </summary>
    [Fact]
    public void TheSolversWorldHoldsTheBodiesAndOnlyTheCollidersTheyCanReach()
    {
        var w = new World();
        w.Floor();
        // A yard of crates and fighters, and a thrown star: a body whose only volume is a trigger reaches nothing.
        for (int i = 0; i < 20; i++) w.Box("Crate" + i, new Vector3(-15 + 1.5f * i, 0.5f, 15), Vector3.One);
        for (int i = 0; i < 4; i++) w.Fighter("Fighter" + i, new Vector3(-10 + 3 * i, 0, -15));
        var star = w.Ball("Star", new Vector3(0, 1, 0), 0.2f, pTrigger: true).GetComponent<Rigidbody>()!;
        star.useGravity = false;
        star.velocity = new Vector3(0, 0, 5);
        w.Steps(5);
        // Taken while no solid body is near anything; each later expectation is this number plus
        // the ball and the colliders in its reach.
        int alone = w.physics.solverBodyCount;

        // A ball dropped in the middle meets the floor, and the floor is all the solver holds for it.
        var ball = w.Ball("Ball", new Vector3(0, 2, -5), 0.5f);
        w.Steps(60);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.56f);
        // Two more than the baseline: the ball and the floor. The twenty crates stand 20 units
        // away in z and must not be counted.
        Assert.Equal(alone + 2, w.physics.solverBodyCount);

        // Dropped over a crate it lands on the crate, which joins while it is within reach and goes a while after.
        ball.transform.position = new Vector3(0, 3, 15);
        w.Steps(60);
        // The crate's top is at y = 1 and the ball's radius is 0.5, so its centre rests near 1.5.
        Assert.InRange(ball.transform.position.Y, 1.45f, 1.56f);
        // The crates are 1.5 apart and number 10 is at x = 0, right under the ball. The lower
        // bound allows for ball, floor and that crate, the upper one also for its two neighbours
        // at x = -1.5 and 1.5.
        Assert.InRange(w.physics.solverBodyCount, alone + 3, alone + 5);
        ball.transform.position = new Vector3(0, 0.6f, -5);
        // Longer than the ball needs to settle from 0.6, because a crate leaves the solver only
        // some time after it is out of reach.
        w.Steps(80);
        Assert.Equal(alone + 2, w.physics.solverBodyCount);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void AHitBoxMadeSwitchedOffAllocatesNothingWhenItFirstComesToLife()
    {
        var w = new World();
        w.Floor();
        // Two blades made switched off; the first goes live and dark once, so the code has run before the second's
        // first strike.
        var blades = new BoxCollider[2];
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject(w.rt, "Blade" + i);
            go.transform.position = new Vector3(2 * i, 1, 0);
            // The collider is already disabled when it joins its object. Switching it off after
            // AddComponent would give it a chance to come to life early, and the strike measured
            // below would no longer be its first.
            blades[i] = go.AddComponent(new BoxCollider { size = new Vector3(0.1f, 0.1f, 1f), isTrigger = true, enabled = false });
        }
        w.Steps(3);
        blades[0].enabled = true;
        w.Steps(2);
        blades[0].enabled = false;
        w.Steps(2);

        // The counter covers everything this thread allocates, so between the two readings there
        // may be no assertion, string or new object, only the switching and stepping under test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        blades[1].enabled = true;
        w.Steps(2);
        blades[1].enabled = false;
        w.Steps(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The warm-up darkens two blades and the measured run all twelve, so storage that grows only
    /// when more colliders are off than before would show up as allocated bytes.
    /// </summary>
    [Fact]
    public void MoreHitBoxesDarkAtOnceThanEverBeforeAllocateNothing()
    {
        var w = new World();
        w.Floor();
        var blades = new BoxCollider[12];
        for (int i = 0; i < blades.Length; i++)
        {
            var go = new GameObject(w.rt, "Blade" + i);
            go.transform.position = new Vector3(i, 1, 3);
            blades[i] = go.AddComponent(new BoxCollider { size = new Vector3(0.1f, 0.1f, 1f), isTrigger = true });
        }
        var fighter = w.Fighter("Fighter", new Vector3(0, 0, -3));
        // Two blades go dark while the fighter walks, so the code has run before.
        void DarkWhileWalking(int pBlades)
        {
            for (int i = 0; i < pBlades; i++) blades[i].enabled = false;
            for (int i = 0; i < 5; i++)
            {
                // Moving and casting both query the world while the blades are off, which brings
                // those paths into the measurement as well as the step itself.
                fighter.Move(new Vector3(0.5f, 0, 0));
                w.Steps(1);
                // The sphere sweeps along z = 0 from x = -5 to 15, while the blades span z = 2.5
                // to 3.5, so the cast hits none of them.
                w.physics.SphereCast(new Vector3(-5, 1, 0), 0.2f, Vector3.UnitX, out _, 20f);
            }
            // Lights the blades again and lets two steps take that in, so each call starts from
            // the same state as the one before.
            for (int i = 0; i < pBlades; i++) blades[i].enabled = true;
            w.Steps(2);
        }
        w.Steps(3);
        DarkWhileWalking(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        DarkWhileWalking(blades.Length);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ATriggerReportsEntryOnceWhileTouchingAndAgainAfterLeaving()
    {
        var w = new World();
        var zone = w.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), pTrigger: true);
        var zoneEar = zone.AddComponent<Ear>();
        var mover = w.Ball("Mover", new Vector3(5, 0, 0), 0.25f);
        // A kinematic body isn't pulled down by gravity, so the mover stays exactly where the test
        // places it between steps.
        mover.GetComponent<Rigidbody>()!.isKinematic = true;
        var moverEar = mover.AddComponent<Ear>();

        w.Steps(3);
        Assert.Empty(zoneEar.heard);
        mover.transform.position = new Vector3(0.5f, 0, 0);
        w.Steps(10); // staying inside is not news
        Assert.Equal(new[] { "Mover" }, zoneEar.heard);
        Assert.Equal(new[] { "Zone" }, moverEar.heard); // the other side hears it too
        // The zone reaches from -1 to 1 on each axis and the ball's radius is 0.25, so this moves
        // it within the zone without leaving.
        mover.transform.position = new Vector3(0.2f, 0.3f, 0);
        w.Steps(2);
        Assert.Single(zoneEar.heard);

        // The steps between the two jumps are needed: contacts are compared step by step, and
        // without one outside the zone the return would not count as an entry.
        mover.transform.position = new Vector3(5, 0, 0);
        w.Steps(2);
        mover.transform.position = Vector3.Zero;
        w.Steps(2);
        Assert.Equal(2, zoneEar.heard.Count);

        // Switched off while inside: the contact ends without a word, and switching on again is a new entry.
        mover.SetActive(false);
        w.Steps(2);
        mover.SetActive(true);
        w.Steps(2);
        // Three entries in all: the first arrival, the return from x = 5, and the reactivation.
        Assert.Equal(3, zoneEar.heard.Count);
        Assert.Equal(3, moverEar.heard.Count);
    }

    /// <summary>
    /// Two receivers sit on each trigger, and the first one added causes the trouble. On A it
    /// throws and the second must still hear; on B it destroys the object, so the second must hear
    /// nothing.
    /// </summary>
    [Fact]
    public void AReceiverThatThrowsOrDestroysItsObjectDoesNotStopTheOtherReports()
    {
        var w = new World();
        var a = w.Box("A", Vector3.Zero, Vector3.One, pTrigger: true);
        var b = w.Box("B", new Vector3(10, 0, 0), Vector3.One, pTrigger: true);
        var thrower = a.AddComponent<Ear>();
        thrower.onEnter = _ => throw new InvalidOperationException("boom");
        var after = a.AddComponent<Ear>();
        var bEar = b.AddComponent<Ear>();
        bEar.onEnter = _ => w.rt.Lifecycle.DestroyImmediate(b);
        var bLater = b.AddComponent<Ear>();
        var probe = w.Ball("Probe", new Vector3(0, 5, 0), 0.2f);
        probe.GetComponent<Rigidbody>()!.isKinematic = true;
        var probe2 = w.Ball("Probe2", new Vector3(10, 5, 0), 0.2f);
        probe2.GetComponent<Rigidbody>()!.isKinematic = true;
        // Both probes are still 5 units above the triggers, so this step records a world without
        // contacts and the moves below count as entries.
        w.Steps(1);

        probe.transform.position = Vector3.Zero;
        probe2.transform.position = new Vector3(10, 0, 0);
        w.Steps(2);
        Assert.Equal(new[] { "Probe" }, after.heard);
        Assert.Single(bEar.heard);
        Assert.Empty(bLater.heard); // its object went in the first call
        // The exception is caught and written to the log with the name of the callback, instead of
        // coming out of Step.
        Assert.True(w.rt.Log.Contains("OnTriggerEnter"));
        // The probe is still inside, and a contact whose receiver threw counts as reported: it
        // isn't sent again.
        w.Steps(2);
        Assert.Single(after.heard);
    }

    [Fact]
    public void NothingMovesOrTouchesWhileTimeStands()
    {
        var w = new World();
        w.Floor();
        var ball = w.Ball("Ball", new Vector3(0, 3, 0), 0.5f);
        var zone = w.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 1, 3), pTrigger: true);
        var ear = zone.AddComponent<Ear>();
        // The ball's underside starts at 2.5 and the zone's top is at 1.5, so after two steps it
        // is falling but hasn't touched the zone.
        w.Steps(2);
        long steps = w.physics.steps;
        var at = ball.transform.position;
        w.rt.Time.timeScale = 0f;
        // Four seconds' worth of frames at time scale 0. The checks below are exact, with no
        // tolerance, because not a single physics step may run.
        w.Steps(200);
        Assert.Equal(steps, w.physics.steps);
        Assert.Equal(at, ball.transform.position);
        Assert.Empty(ear.heard);
        w.rt.Time.timeScale = 1f;
        w.Steps(100);
        Assert.True(ball.transform.position.Y < 0.6f, $"the ball lands: {ball.transform.position}");
        // At rest the ball spans y = 0 to 1 and still overlaps the zone, which starts at 0.5, so
        // one entry is the whole list.
        Assert.Equal(new[] { "Ball" }, ear.heard);
    }

    /// <summary>
    /// At 4 units a step the weapon is sampled at x = 0, 4, 8 and so on, and it overlaps the target
    /// only within 0.1 of its centre (0.05 radius plus 0.05 half thickness). At 1, 2.5, 7.3 and 10
    /// no sample comes that close, so only a check along the path can find the target.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(4.1f)]
    [InlineData(7.3f)]
    [InlineData(10f)]
    public void AFastContinuousBodyNeverPassesThroughUnseen(float pDistance)
    {
        // A thrown weapon: a small trigger that covers 4 units a step, at a fighter-sized target.
        var w = new World();
        var target = w.Box("Target", new Vector3(pDistance, 0, 0), new Vector3(0.1f, 2, 2));
        var weapon = w.Ball("Weapon", Vector3.Zero, 0.05f, pTrigger: true);
        var ear = weapon.AddComponent<Ear>();
        var rb = weapon.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.continuous = true;
        rb.velocity = new Vector3(200, 0, 0);
        w.Steps(10);
        Assert.Equal(new[] { "Target" }, ear.heard);
        // Ten steps of 4 units reach x = 40, and the farthest target is at 10, so a weapon that
        // was slowed or stopped fails here.
        Assert.True(weapon.transform.position.X > pDistance + 20f, "a trigger flies on");

        // A solid one stops at the target instead of passing it.
        var w2 = new World();
        w2.Box("Wall", new Vector3(pDistance, 0, 0), new Vector3(0.1f, 2, 2));
        var bolt = w2.Ball("Bolt", Vector3.Zero, 0.05f);
        var rb2 = bolt.GetComponent<Rigidbody>()!;
        rb2.useGravity = false;
        rb2.continuous = true;
        for (int i = 0; i < 10; i++)
        {
            // Each push adds 2000 * 0.02 = 40 to the speed, so a free bolt would be at 0.8, 2.4
            // and 4.8 after three steps. Pushing on after the hit also checks that it can't be
            // pressed through.
            rb2.AddForce(new Vector3(2000, 0, 0), ForceMode.Acceleration);
            w2.Steps(1);
            Assert.True(bolt.transform.position.X < pDistance, $"step {i}: at {bolt.transform.position.X}");
        }
    }

    /// <summary>
    /// Move takes a displacement, not a speed, so speeds are multiplied by dt. The world is never
    /// stepped: the controller resolves its collisions within each call.
    /// </summary>
    [Fact]
    public void AControllerStandsSlidesStopsAndClimbsLowSteps()
    {
        var w = new World();
        w.Floor();
        w.Box("Wall", new Vector3(0, 1, 3), new Vector3(20, 2, 0.5f)); // face at z = 2.75
        w.Box("Crate", new Vector3(-5, 0.5f, 0), new Vector3(1, 1, 1)); // face at x = -4.5
        w.Box("Step", new Vector3(5, 0.1f, 0), new Vector3(2, 0.2f, 2)); // top at 0.2
        w.Box("Ledge", new Vector3(5, 0.3f, -5), new Vector3(2, 0.6f, 2)); // too high
        var cc = w.Fighter("Fighter", new Vector3(0, 0.5f, 0));
        float dt = 1f / 60f;

        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0, -5f * dt, 0));
        Assert.True(cc.isGrounded);
        // The controller may hover by up to its skin width but must not sink below the floor.
        Assert.InRange(cc.transform.position.Y, 0f, cc.skinWidth + 0.001f);

        // Diagonally into the wall: it slides along, never into it.
        for (int i = 0; i < 120; i++) cc.Move(new Vector3(2f, -1f, 4f) * dt);
        var p = cc.transform.position;
        Assert.True(p.Z + cc.radius <= 2.75f + 1e-3f, $"not into the wall: {p}");
        Assert.True(p.X > 3f, $"slid along it: {p}");
        // The flags describe the last Move alone: the wall at the side and, thanks to the small
        // downward part, the floor below.
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, cc.collisionFlags);

        // Straight at the crate: it stops at its face.
        cc.transform.position = new Vector3(-2, 0.01f, 0);
        for (int i = 0; i < 120; i++) cc.Move(new Vector3(-4f, -1f, 0) * dt);
        // Without the crate it would run 8 units to x = -10. It has to stop one radius from the
        // face, give or take the skin.
        Assert.InRange(cc.transform.position.X, -4.5f + cc.radius - 1e-3f, -4.5f + cc.radius + cc.skinWidth + 0.01f);

        // A step lower than stepOffset is climbed; a higher one stops it.
        cc.transform.position = new Vector3(2, 0.01f, 0);
        // One second at speed 4 leads from x = 2 to about 6, and the step covers 4 to 6, so a
        // controller that climbs ends on top of it at y = 0.2.
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(4f, -1f, 0) * dt);
        Assert.True(cc.transform.position.X > 4.5f && cc.transform.position.Y > 0.19f, $"on the step: {cc.transform.position}");
        Assert.True(cc.isGrounded);
        cc.transform.position = new Vector3(2, 0.01f, -5);
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(4f, -1f, 0) * dt);
        Assert.True(cc.transform.position.X < 4f - cc.radius + 0.05f, $"stopped by the ledge: {cc.transform.position}");
    }

    [Fact]
    public void ControllersNeverOverlapEachOther()
    {
        var w = new World();
        w.Floor();
        w.Box("Wall", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 10));
        var a = w.Fighter("A", new Vector3(-2, 0.01f, 0));
        var b = w.Fighter("B", new Vector3(2, 0.01f, 0.1f));
        var c = w.Fighter("C", new Vector3(0, 0.01f, 2));
        float dt = 1f / 60f;
        // Four seconds at speed 6 is far more than the distance between them, so most frames test
        // pressing against each other, not approaching.
        for (int i = 0; i < 240; i++)
        {
            // Everyone runs at the middle; B is also pinned against the wall.
            a.Move((new Vector3(6, 0, 0) + new Vector3(0, -2, 0)) * dt);
            b.Move((new Vector3(-6, 0, 0) + new Vector3(0, -2, 0)) * dt);
            c.Move((new Vector3(1, 0, -6) + new Vector3(0, -2, 0)) * dt);
            foreach (var (x, y) in new[] { (a, b), (a, c), (b, c) })
            {
                var d = x.transform.position - y.transform.position;
                // Only the horizontal distance counts: the controllers stand upright, so they
                // overlap when their axes come closer than the sum of the radii. Every pair is
                // checked in every frame, since a brief overlap would be gone by the end.
                float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                Assert.True(flat >= x.radius + y.radius - 1e-3f, $"frame {i}: {x.gameObject.name} and {y.gameObject.name} {flat} apart");
            }
        }
        // Pressed past each other, and none of them through the wall (its face at x = 2.75).
        Assert.All(new[] { a, b }, x => Assert.True(x.transform.position.X + x.radius <= 2.75f + 1e-3f));
    }

    [Fact]
    public void CastsAndOverlapsKeepToTheirLayerMask()
    {
        var w = new World();
        w.Box("Near", new Vector3(0, 0, 5), Vector3.One, pLayer: 3);
        w.Box("Far", new Vector3(0, 0, 10), Vector3.One);
        w.Box("Zone", new Vector3(0, 0, 2), Vector3.One, pTrigger: true);
        // One bit per layer: this mask has all of them set except bit 3, which hides Near and
        // leaves the others visible.
        const int notThree = ~(1 << 3);

        Assert.True(w.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Near", hit.collider.gameObject.name);
        // Near is centred at z = 5 with a half size of 0.5, so its face is at 4.5. Zone lies
        // closer but is a trigger, which a cast skips unless asked.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.True(w.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, notThree));
        Assert.Equal("Far", hit.collider.gameObject.name);
        Assert.True(w.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, pHitTriggers: true));
        Assert.Equal("Zone", hit.collider.gameObject.name);
        Assert.False(w.physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        // The ray starts in the middle of Near and ends at z = 8, short of Far's face at 9.5, so a
        // hit could only be the box it starts in.
        Assert.False(w.physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out hit, 3f), "a ray starting inside passes out");

        Assert.True(w.physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("Near", hit.collider.gameObject.name);
        // The distance is how far the centre travels: 4.5 to the face less the radius of 0.5. The
        // capsule below gives 4.5 - 0.25 = 4.25 in the same way.
        Assert.Equal(4f, hit.distance, 2);
        Assert.True(w.physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out hit, 100f, notThree));
        Assert.Equal("Far", hit.collider.gameObject.name);
        Assert.True(w.physics.CapsuleCast(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.25f, Vector3.UnitZ, out hit, 100f));
        Assert.Equal(4.25f, hit.distance, 2);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.True(w.physics.CapsuleCast(new Vector3(0, 3, 5), new Vector3(0, 4, 5), 0.25f, -Vector3.UnitY, out hit, 10f, notThree) == false);

        var results = new List<Collider>();
        // The sphere reaches z = 4.6, just past Near's face at 4.5.
        Assert.Equal(1, w.physics.OverlapSphere(new Vector3(0, 0, 4.4f), 0.2f, results));
        Assert.Equal(0, w.physics.OverlapSphere(new Vector3(0, 0, 4.4f), 0.2f, results, notThree));
        Assert.Equal(0, w.physics.OverlapSphere(new Vector3(0, 0, 2), 0.2f, results));
        Assert.Equal(1, w.physics.OverlapSphere(new Vector3(0, 0, 2), 0.2f, results, pIncludeTriggers: true));
        Assert.Equal(3, w.physics.OverlapCapsule(new Vector3(0, 0, 0), new Vector3(0, 0, 12), 0.3f, results, pIncludeTriggers: true));
        // The list holds this query's hits alone, although earlier calls used it too. The order is
        // that of creation, not of distance, or Zone at z = 2 would come first.
        Assert.Equal(new[] { "Near", "Far", "Zone" }, results.Select(c => c.gameObject.name));
        Assert.Equal(1, w.physics.OverlapCapsule(new Vector3(0, 0, 0), new Vector3(0, 0, 12), 0.3f, results, 1 << 3));
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        var w = new World();
        w.Floor();
        var ghostWall = w.Box("Wall", new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f), pLayer: 5);
        var zone = w.Box("Zone", new Vector3(0, 1.05f, 4), new Vector3(4, 1.9f, 1), pTrigger: true, pLayer: 5);
        var ear = zone.AddComponent<Ear>();
        var cc = w.Fighter("Ghost", new Vector3(0, 0.01f, 0));
        cc.gameObject.layer = 6;
        w.physics.IgnoreLayerCollision(5, 6);
        for (int i = 0; i < 90; i++)
        {
            // Ninety moves of 0.1 make 9 units, through the wall at z = 2 and the zone at z = 4.
            // The floor is on layer 0, outside the ignored pair, and still carries the fighter.
            cc.Move(new Vector3(0, -0.02f, 0.1f));
            w.Steps(1);
        }
        Assert.True(cc.transform.position.Z > 5f);
        Assert.Empty(ear.heard);
        _ = ghostWall;
    }

    /// <summary>
    /// A force of 10 acts for one step of 0.02 s. Force gives 10 * 0.02 / mass and Acceleration
    /// leaves out the mass; Impulse gives 10 / mass and VelocityChange the plain 10. With mass 4
    /// that is 0.05, 0.2, 2.5 and 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 10f * 0.02f)]
    [InlineData(ForceMode.Force, 4f, 10f * 0.02f / 4f)]
    [InlineData(ForceMode.Acceleration, 1f, 10f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 4f, 10f * 0.02f)]
    [InlineData(ForceMode.Impulse, 1f, 10f)]
    [InlineData(ForceMode.Impulse, 4f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 10f)]
    [InlineData(ForceMode.VelocityChange, 4f, 10f)]
    public void ForcesActByTheirMode(ForceMode pMode, float pMass, float pSpeed)
    {
        var w = new World();
        var ball = w.Ball("Ball", Vector3.Zero, 0.5f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.mass = pMass;
        rb.useGravity = false;
        w.Steps(1);
        rb.AddForce(new Vector3(10, 0, 0), pMode);
        w.Steps(1);
        Assert.Equal(pSpeed, rb.velocity.X, 4);
        // The new speed already moves the body in the same step: 0.2 gives 0.004 after one step.
        Assert.Equal(pSpeed * 0.02f, ball.transform.position.X, 4);
    }

    [Fact]
    public void RotationLocksKeepABodyUpright()
    {
        var w = new World();
        w.Floor();
        var free = w.Box("Free", new Vector3(-2, 2, 0), new Vector3(0.5f, 2, 0.5f));
        var upright = w.Box("Upright", new Vector3(2, 2, 0), new Vector3(0.5f, 2, 0.5f));
        free.AddComponent<Rigidbody>().angularVelocity = new Vector3(0, 0, 3);
        var rb = upright.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        rb.angularVelocity = new Vector3(0, 0, 3);
        w.Steps(150);
        // The dot product is the cosine of half the angle between the rotations, so 0.99 stands
        // for about 16 degrees. Both signs are checked because a quaternion and its negative are
        // the same rotation.
        Assert.True(Quaternion.Dot(free.transform.rotation, Quaternion.Identity) is < 0.99f and > -0.99f, "the free one tips over");
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(upright.transform.rotation, Quaternion.Identity)), 4);
        Assert.InRange(upright.transform.position.Y, 0.95f, 1.05f);
    }

    /// <summary>
    /// Builds and runs a crowded scene from fixed numbers and returns the end positions in a fixed
    /// order, the six boxes and then the fighter, so two results can be compared item by item.
    /// </summary>
    static List<Vector3> Pile()
    {
        var w = new World();
        w.Floor();
        var bodies = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // The small shifts and turns make the boxes topple against each other; box 4, for
            // example, starts at (0.3, 5.4, 0).
            var box = w.Box("Box" + i, new Vector3(0.3f * (i % 3), 1 + 1.1f * i, 0.2f * (i % 2)), new Vector3(1, 1, 1));
            box.transform.rotation = MathUtil.Euler(5 * i, 17 * i, 3 * i);
            box.AddComponent<Rigidbody>().mass = 1 + i;
            bodies.Add(box);
        }
        var fighter = w.Fighter("Fighter", new Vector3(3, 0.01f, 0));
        for (int i = 0; i < 200; i++)
        {
            fighter.Move(new Vector3(-0.03f, -0.02f, 0));
            w.Steps(1);
        }
        return bodies.Select(b => b.transform.position).Append(fighter.transform.position).ToList();
    }

    [Fact]
    public void TheSameSceneSettlesTheSameWayEveryRun()
    {
        var first = Pile();
        var second = Pile();
        // Compared exactly, without tolerance, so the slightest difference in the order of solving
        // or in rounding between the runs fails.
        Assert.Equal(first, second);
    }

    [Fact]
    public void BadValuesAreRefusedAndABodyThatFallsOutIsPutBack()
    {
        var w = new World();
        var ledge = w.Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        var ball = w.Ball("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        var rb = ball.GetComponent<Rigidbody>()!;
        // Lets the ball come to rest on the ledge, which gives the body a resting place to be put
        // back to later.
        w.Steps(30);
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.velocity = new Vector3(0, float.PositiveInfinity, 0);
        var cc = w.Fighter("Fighter", new Vector3(5, 0, 5));
        cc.Move(new Vector3(float.NaN, 0, 0));
        w.Steps(5);
        Assert.True(ShapeIsFinite(ball.transform.position) && ShapeIsFinite(cc.transform.position));
        Assert.Equal(2, w.rt.Log.Count("non-finite")); // one line for the body, one for the controller

        // Off the ledge and down: put back where it last rested, once.
        ledge.SetActive(false);
        // Six seconds with the ledge still switched off, so the ball has nothing under it for the
        // whole time.
        w.Steps(300);
        Assert.Equal(1, w.rt.Log.Count("fell out of the world"));
        Assert.True(ball.transform.position.Y > -50f);
    }

    static bool ShapeIsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
