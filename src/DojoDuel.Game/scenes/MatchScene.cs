using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// Builds the match scene: the lit courtyard with its colliders, the follow camera, the fight's effects, the
/// on-screen controls, and the HUD's object ("PlayerUI") with the set-up that brings in the fighters from their
/// templates at the spawn points.
/// </summary>
public static class MatchScene
{
    /// <summary>Where the player's side stands (the user's fighter first), facing the opponents across the ring.</summary>
    public static readonly Vector3[] PlayerSpawns = { new(-2.2f, 0, -2.2f), new(-3.5f, 0, -1.0f), new(-1.0f, 0, -3.5f) };
    public static readonly Vector3[] OpponentSpawns = { new(2.2f, 0, 2.2f), new(3.5f, 0, 1.0f), new(1.0f, 0, 3.5f) };

    public static IEnumerable<float> Build(Runtime rt)
    {
        DojoLook.Apply(rt, new Vector3(-0.4f, -0.85f, -0.35f), 0.014f);
        ArenaBuilder.BuildDojo(rt, null);
        ArenaBuilder.BuildFlags(rt, null);
        var arenaColliders = ArenaColliders.Build(rt, null, GameLayers.Scenery, GameLayers.Bounds, GameLayers.CameraOnly);
        GameLayers.Apply(rt.Physics);
        yield return 0.3f;

        var camGo = new GameObject(rt, "Main Camera");
        var camera = camGo.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.clearColor = DojoLook.Haze;
        camGo.transform.localPosition = new Vector3(-6, 3, -6);
        // In attract mode the camera also turns to show whom the game's own fighter is facing.
        var view = camGo.AddComponent(new ThirdPersonCamera
        {
            obstacleMask = GameLayers.CameraObstacleMask,
            fighterMask = GameLayers.FighterMask,
            followFacingTarget = rt.autoplay && !rt.autoplayKeys,
        });
        // The camera choice the run remembers applies to this match's camera as it is set up.
        var session = rt.session;
        view.rememberedChoice = () => session.isGPCameraFixed;
        view.SmoothFollowActivated();
        // The trees, lanterns, pillars and flags give way to it: it keeps out of them and they fade while in its way.
        view.obstacles = camGo.AddComponent(new OccluderFader { view = view });

        var fx = new GameObject(rt, "CombatEffects");
        var particles = fx.AddComponent<ParticlePool>();
        particles.Build();
        var sounds = GameAssets.CombatSounds;
        var effects = fx.AddComponent(new CombatEffects
        {
            particles = particles,
            view = view,
            swingLight = sounds.swingLight,
            swingHeavy = sounds.swingHeavy,
            hitLight = sounds.hitLight,
            hitHeavy = sounds.hitHeavy,
            block = sounds.block,
            roll = sounds.roll,
            bodyFall = sounds.bodyFall,
        });
        effects.Build();
        var guard = fx.AddComponent<ArenaGuard>();
        yield return 0.5f;

        var canvas = Ui.Canvas(rt, "MatchCanvas", 0);
        var controls = OnScreenControls.Build(canvas.transform);
        var rig = new MatchRig
        {
            effects = effects,
            view = view,
            camera = camera,
            markerCanvas = canvas.transform,
            markerSprite = ControlArt.Marker,
        };
        rig.shuriken = ShurikenTemplate.Make(rig, sounds.throwWhoosh, sounds.shurikenHit);

        var ui = new GameObject(rt, "PlayerUI") { tag = "PlayerUI" };
        var hud = ui.AddComponent<HUD>();
        MatchHud.Build(rt, hud, canvas.transform, controls);
        var loader = ui.AddComponent(new LevelLoader
        {
            mHUD = hud,
            teamA = FighterTemplates.Clan(rig, 0, FighterRole.User),
            teamB = FighterTemplates.Clan(rig, 1, FighterRole.User),
            teamAFriends = FighterTemplates.Clan(rig, 0, FighterRole.Friend),
            teamBFriends = FighterTemplates.Clan(rig, 1, FighterRole.Friend),
            teamAEnemies = FighterTemplates.Clan(rig, 0, FighterRole.Enemy),
            teamBEnemies = FighterTemplates.Clan(rig, 1, FighterRole.Enemy),
            currentPlayersPosition = (Vector3[])PlayerSpawns.Clone(),
            opponentPlayersPosition = (Vector3[])OpponentSpawns.Clone(),
        });
        // The dungeon is this scene laid out round the gatehouse behind the far gate; the training room is the duel's
        // dojo with a sparring partner and the lessons.
        if (session.isTrainingMode)
        {
            hud.isTraining = true;
            TrainingScreen.Build(rt, hud, canvas.transform);
        }
        else if (session.isDungeonMode) DungeonLayout.Build(rt, rig, hud, loader, guard, arenaColliders);
        yield return 1f;
    }
}
