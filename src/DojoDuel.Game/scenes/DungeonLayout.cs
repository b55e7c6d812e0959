using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// The match scene laid out as the dungeon. The user's fighter starts at the near end of the courtyard; on the way
/// to the far gate three check points hang as paper lanterns and a companion of the user's clan waits by the left
/// veranda behind its recruiting ring; the entrance volume lies under the torii. Beyond the gate the gatehouse's pen
/// holds three rivals in a queue, kept out of the fight, behind the blocking wall and its two doors, lit by torches.
/// </summary>
public static class DungeonLayout
{
    public const int Opponents = 3;
    public const string Objective = "Three rivals wait in the gatehouse. Find your friend on the way in, pass under the torii to open the gate, and defeat them one by one.";

    const float Floor = ArenaBuilder.FloorLevel;
    public static readonly Vector3 Start = new(0, Floor + 0.05f, -7.4f);
    public static readonly Vector3[] CheckPoints = { new(-4.2f, Floor, -7.0f), new(-3.0f, 0f, 3.2f), new(1.6f, Floor, 7.2f) };
    public static readonly Vector3 CompanionSpot = new(-8.7f, Floor + 0.05f, -0.8f);
    public static readonly Vector3 FriendVolume = new(-7.1f, Floor, -0.8f);
    public static readonly Vector3 Entrance = new(0, Floor, 9.4f);
    /// <summary>The queue behind the gate, the front first.</summary>
    public static readonly Vector3[] Queue = { new(0, Floor + 0.05f, 13.3f), new(0, Floor + 0.05f, 14.5f), new(0, Floor + 0.05f, 15.7f) };
    /// <summary>How a rival let out comes into the yard: through the gate, then between the torii's legs.</summary>
    public static readonly Vector3[] LeadOut = { new(0, Floor, 10.6f), new(0, Floor, 7.4f) };
    /// <summary>Where autoplay waits for the next rival: on the ring, in the open.</summary>
    public static readonly Vector3 GateFront = new(0, 0f, 3.0f);

    /// <summary>Lays the dungeon into the match being built and sets the match's parts for it.</summary>
    public static DungeonModeController Build(Runtime rt, MatchRig pRig, HUD pHud, LevelLoader pLoader, ArenaGuard pGuard, GameObject pArenaColliders)
    {
        DungeonBuilder.BuildGatehouse(rt, null);
        DungeonColliders.Build(rt, null, GameLayers.Scenery);
        // The courtyard's invisible bar across the gate gives way to the gate itself.
        pArenaColliders.transform.Find("GateBar")?.gameObject.SetActive(false);
        var wall = DungeonColliders.BuildBlockingWall(rt, null, GameLayers.Scenery);
        BuildDoors(rt, wall, pRig);
        for (int i = 0; i < DungeonBuilder.FlameSpots.Length; i++)
        {
            var f = DungeonBuilder.BuildFlame(rt, null);
            f.transform.localPosition = DungeonBuilder.FlameSpots[i];
            f.AddComponent(new TorchFlame { phase = i * 1.7f });
        }

        // The rivals, in the order the gate lets them out, facing the yard through the doors.
        int user = rt.session.currentTeam == 0 ? 0 : 1, rival = 1 - user;
        var root = new GameObject(rt, "Dungeon");
        var dungeon = root.AddComponent(new DungeonModeController { blockinkWall = wall });
        var drawn = new List<int>(Opponents);
        for (int k = 0; k < Opponents && k < Queue.Length; k++)
        {
            int id = rt.Random.Range(0, 100000) % 5;
            while (drawn.Contains(id)) id = rt.Random.Range(0, 100000) % 5;
            drawn.Add(id);
            var go = FighterTemplates.Make(pRig, rival, id, FighterRole.Enemy, false).Instantiate(rt, Queue[k], Quaternion.Identity);
            go.transform.SetParent(root.transform);
            go.layer = GameLayers.Waiting;
            if (go.GetComponent<TargetSensor>() is { } eyes) eyes.triggerEnabled = false;
            if (go.GetComponent<AIFighter>() is { } ai)
            {
                // Once out, it goes for the user's side wherever it stands in the yard.
                ai.maxDetectDistance = ai.minDetectDistance = 26f;
                ai.distanceToLostTarget = 40f;
            }
        }

        // The companion and its ring, beside the way in.
        int pick = rt.session.selectedPlayerIDs[0] is >= 0 and < 5 ? rt.session.selectedPlayerIDs[0] : 0;
        var friend = FighterTemplates.Make(pRig, user, (pick + 2) % 5, FighterRole.Friend)
            .Instantiate(rt, CompanionSpot, Quaternion.CreateFromAxisAngle(MathUtil.Up, -90f * MathUtil.Deg2Rad));
        var companion = friend.GetComponent<CompanionAI>()!;
        companion.companionState = CompanionState.Stay;
        var volume = Volume(rt, "MakeFriendWithYou", FriendVolume, new Vector3(2.0f, 2.2f, 2.8f));
        volume.AddComponent(new MakeFriendWithYou { companion = companion });
        DungeonBuilder.BuildFriendRing(rt, volume.transform);

        var points = new GameObject[CheckPoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = Volume(rt, "CheckPoint", CheckPoints[i], new Vector3(1.5f, 2.2f, 1.5f));
            points[i].AddComponent<CheckPointCollection>();
            DungeonBuilder.BuildCheckRing(rt, points[i].transform);
            var lantern = DungeonBuilder.BuildLantern(rt, points[i].transform);
            lantern.transform.localPosition = new Vector3(0, 1.25f, 0);
            lantern.AddComponent(new Hover { phase = i * 2.1f });
            // It hangs at head height on the way in: the camera keeps out of it, and it fades while in the way.
            lantern.AddComponent(new Occluder { moves = true });
        }

        var director = new GameObject(rt, "DungeonDirector").AddComponent(new DungeonDirector
        {
            dungeon = dungeon,
            mHUD = pHud,
            companion = companion,
            gateFront = GateFront,
            leadOut = (Vector3[])LeadOut.Clone(),
            queue = (Vector3[])Queue.Clone(),
        });
        var entrance = Volume(rt, "DungeonEntrance", Entrance, new Vector3(4.2f, 2.6f, 1.0f));
        entrance.AddComponent(new DungeonEntrance { director = director });
        director.waypoints = new GameObject?[] { points[0], volume, points[1], points[2], entrance };

        // The match's parts: only the user's fighter comes from set-up, the pen is ground for the rivals only, and
        // the objective is the dungeon's.
        pLoader.isDungeonMatch = true;
        pLoader.currentPlayersPosition = new[] { Start, Start + new Vector3(1.6f, 0, -0.6f), Start + new Vector3(-1.6f, 0, -0.6f) };
        pGuard.alsoInside = static c => c.gameObject.CompareTag("Enemy") && DungeonColliders.InPen(c.transform.position);
        if (pHud.objectiveTxt != null) pHud.objectiveTxt.text = Objective;
        return dungeon;
    }

    /// <summary>An invisible trigger box standing on the floor at a place, which the fighters walk through.</summary>
    static GameObject Volume(Runtime rt, string pName, Vector3 pAt, Vector3 pSize)
    {
        var go = new GameObject(rt, pName) { layer = GameLayers.Bounds };
        go.transform.localPosition = pAt;
        go.AddComponent(new BoxCollider { size = pSize, center = new Vector3(0, pSize.Y * 0.5f, 0), isTrigger = true });
        return go;
    }

    static void BuildDoors(Runtime rt, GameObject pWall, MatchRig pRig)
    {
        var host = new GameObject(rt, "GateDoors");
        var hinges = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            var hinge = new GameObject(rt, s == 0 ? "LeftHinge" : "RightHinge", host.transform);
            hinge.transform.localPosition = new Vector3(s == 0 ? -DungeonBuilder.DoorHalfWidth : DungeonBuilder.DoorHalfWidth, Floor, DungeonBuilder.GateZ);
            DungeonBuilder.BuildDoorLeaf(rt, hinge.transform);
            // The right-hand leaf is the left one turned half round, reaching back to the middle.
            if (s == 1) hinge.transform.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, MathF.PI);
            hinges[s] = hinge.transform;
        }
        var sounds = GameAssets.CombatSounds;
        host.AddComponent(new GateDoors
        {
            wall = pWall,
            leftHinge = hinges[0],
            rightHinge = hinges[1],
            voice = host.AddComponent<AudioSource>(),
            openSound = sounds.block,
            shutSound = sounds.bodyFall,
            dust = pRig.effects?.particles,
        });
    }
}
