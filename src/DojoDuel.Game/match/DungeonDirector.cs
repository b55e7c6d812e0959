using System.Collections;
using System.Numerics;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// What sets the dungeon going, on the scene's side. The objective comes up a second in. The first release is asked
/// for by the entrance volume under the torii (<see cref="DungeonEntrance"/>), every later one by the death of the
/// opponent let out before it, a moment after it falls; the call after the last one's death completes the level.
/// A waiting opponent is kept out of the fight (its own layer: no strike, thrown weapon or sensor reaches it); the one
/// let out joins the fight, is led through the gate and shows on the HUD, and the others step up in the queue. The
/// companion waiting on the way in is told whom it will follow, and under autoplay the user's fighter is led along
/// the way in: the check points, the companion's volume, the entrance, then the gate.
/// </summary>
public sealed class DungeonDirector : Component
{
    public DungeonModeController? dungeon;
    public HUD? mHUD;
    /// <summary>The companion waiting behind its volume; it follows the user's fighter once it is recruited.</summary>
    public CompanionAI? companion;
    /// <summary>The way in, in order: the first one still there is where autoplay heads.</summary>
    public GameObject?[] waypoints = Array.Empty<GameObject?>();
    /// <summary>Where autoplay waits for the next opponent, once the way in is done.</summary>
    public Vector3 gateFront;
    /// <summary>The way an opponent let out is led: out of the gate and clear of it, into the yard.</summary>
    public Vector3[] leadOut = Array.Empty<Vector3>();
    /// <summary>The places of the queue behind the gate, the front first.</summary>
    public Vector3[] queue = Array.Empty<Vector3>();
    /// <summary>How a fighter faces as the match starts: towards the gatehouse (degrees about the vertical).</summary>
    public float startYaw = 180f;
    public float objectiveDelay = 1f;
    /// <summary>Game seconds between an opponent's fall and the gate opening for the next.</summary>
    public float nextReleaseDelay = 1.2f;

    WaitSeconds? afterFall;
    bool linked;

    protected override void Start()
    {
        afterFall = new WaitSeconds(nextReleaseDelay);
        if (dungeon != null)
        {
            var t = dungeon.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                int index = i;
                if (t.GetChild(i).gameObject.GetComponent<AIFighter>() is { } fighter) fighter.onDead += _ => OpponentDown(index);
            }
        }
        if (mHUD != null) mHUD.StartCoroutine(mHUD.showDungeonLevelObjectiveWithDelay(objectiveDelay));
    }

    protected override void Update()
    {
        if (linked || mHUD?.mPlayer is not { } player || player.gameObject.isDestroyed) return;
        linked = true;
        // The fight starts facing the gatehouse (the camera snaps behind the fighter when it first finds it).
        player.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, startYaw * MathUtil.Deg2Rad);
        var user = player.gameObject.GetComponent<Character>();
        if (companion != null && !companion.isDestroyed && user != null) companion.leader = user;
        if (player.gameObject.GetComponent<AutoPilot>() is { } pilot) pilot.leadTo = NextStop;
        if (player.gameObject.GetComponent<KeyPilot>() is { } bot) bot.leadTo = NextStop;
    }

    /// <summary>The first place of the way in still to reach; then the gate's front.</summary>
    Vector3? NextStop()
    {
        for (int i = 0; i < waypoints.Length; i++)
            if (waypoints[i] is { isDestroyed: false } w) return w.transform.position;
        return gateFront;
    }

    /// <summary>Asks the dungeon for its next release, and lets the opponent it names into the fight.</summary>
    public void OpenTheGate()
    {
        if (dungeon == null) return;
        int index = dungeon.currentEnemyIndex;
        bool release = index < dungeon.totalEnemies;
        dungeon.activateNextEnemy();
        if (!release) return;
        var t = dungeon.transform;
        var child = index < t.childCount ? t.GetChild(index).gameObject : null;
        var fighter = child?.GetComponent<AIFighter>();
        runtime.Log.Log($"Dungeon: the gate opens for {child?.name ?? "nobody"} ({index + 1} of {dungeon.totalEnemies})");
        // The rest of the queue steps up, whatever happens to this one.
        for (int k = index + 1, spot = 0; k < t.childCount && spot < queue.Length; k++, spot++)
            if (t.GetChild(k).gameObject.GetComponent<AIFighter>() is { isDead: false } next) next.route.Enqueue(queue[spot]);
        if (fighter == null || fighter.isDead)
        {
            // Nobody to come out (gone, or fallen already): the gate opens for the next one all the same.
            StartCoroutine(NextAfterFall());
            return;
        }
        child!.layer = GameLayers.Fighters;
        fighter.route.Clear();
        foreach (var p in leadOut) fighter.route.Enqueue(p);
        if (child.GetComponent<MyEnemyController>() is { } binding && mHUD != null)
        {
            mHUD.SetCurrentOpponent(child, binding.EnemyID, binding.opponentImages);
            mHUD.changeOpponentHealth(fighter.maxHealth, fighter.currentHealth, binding.EnemyID);
        }
    }

    void OpponentDown(int pIndex)
    {
        // Only the opponent that was let out calls the next one; one that fell behind the gate waits for its turn.
        if (dungeon != null && pIndex < dungeon.currentEnemyIndex) StartCoroutine(NextAfterFall());
    }

    IEnumerator NextAfterFall()
    {
        yield return afterFall;
        OpenTheGate();
    }
}
