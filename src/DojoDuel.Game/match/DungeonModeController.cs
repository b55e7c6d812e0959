using System.Collections;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// A dungeon: the opponents that wait behind a blocking wall, its children in the order they are let out, with their
/// sensors' triggers off. Each release switches the next one's eyes on and opens the wall for 1.5 seconds of game
/// time; asked for a release after the last one, it brings up the level-complete dialog instead (and again on every
/// later call). The scene decides what asks for each release.
/// </summary>
public sealed class DungeonModeController : Component
{
    public const float WallOpenSeconds = 1.5f;

    public int totalEnemies;
    public int currentEnemyIndex;
    /// <summary>The blocking wall: active (closed) while the dungeon waits.</summary>
    public GameObject? blockinkWall;

    readonly WaitSeconds wallOpen = new(WallOpenSeconds);

    protected override bool WantsUpdates => false;

    protected override void Start() => totalEnemies = transform.childCount;

    public void activateNextEnemy()
    {
        var hud = runtime.Scenes.FindWithTag("PlayerUI")?.GetComponent<HUD>();
        // Called as the way in opens and then at each rival's fall: the rivals let out before this call are down.
        hud?.SetDungeonTally(currentEnemyIndex, totalEnemies);
        if (currentEnemyIndex == totalEnemies)
        {
            hud?.showLevelCompleteDialogWithDelay(1f);
            return;
        }
        // A child that has gone since the start (destroyed by the scene) still takes its turn: the count stays
        // right and the wall still opens, instead of the dungeon failing on a missing child.
        if (currentEnemyIndex < transform.childCount
            && transform.GetChild(currentEnemyIndex).gameObject.GetComponent<AIFighter>()?.sensor is { } sensor)
            sensor.triggerEnabled = true;
        blockinkWall?.SetActive(false);
        StartCoroutine(BlockingWallActivated());
        currentEnemyIndex += 1;
    }

    public IEnumerator BlockingWallActivated()
    {
        yield return wallOpen;
        blockinkWall?.SetActive(true);
    }
}
