using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// Shows the menu's rival fighters one at a time. The scene's showcase timer and the rival name plate ask for
/// the next one; after the last rival the showcase starts over at the first, touching only its own list.
/// </summary>
public sealed class MenuEnemyController : Component
{
    public GameObject?[] enemies = Array.Empty<GameObject?>();
    public int currentIndex = -1;

    protected override bool WantsUpdates => false;

    protected override void Start() => ActivateNextEnemy();

    public GameObject? current => currentIndex >= 0 && currentIndex < enemies.Length ? enemies[currentIndex] : null;

    public void ActivateNextEnemy()
    {
        if (enemies.Length == 0) return;
        if (currentIndex + 1 >= enemies.Length)
        {
            // Past the end: switch the last one off and begin again with the first.
            enemies[currentIndex]?.SetActive(false);
            currentIndex = 0;
            enemies[0]?.SetActive(true);
            return;
        }
        currentIndex++;
        enemies[currentIndex]?.SetActive(true);
        if (currentIndex >= 1) enemies[currentIndex - 1]?.SetActive(false);
    }
}
