/*
 * Checks that MenuEnemyController shows one rival at a time, returns to the first after the last,
 * and copes with having no rivals.
 */
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Game;

public sealed class MenuEnemyControllerTests
{
    [Fact]
    public void ShowsOneRivalAtATimeAndStartsOverAfterTheLast()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null });
        GameObject[] rivals = null!;
        MenuEnemyController c = null!;
        var other = (GameObject)null!;
        rt.Scenes.Add(SceneDefinition.Simple("T", r =>
        {
            rivals = new GameObject[3];
            for (int i = 0; i < 3; i++) { rivals[i] = new GameObject(r, "R" + i); rivals[i].SetActive(false); }
            // An inactive object outside the enemies array, there to prove that the controller
            // switches only its own rivals.
            other = new GameObject(r, "NotMine");
            other.SetActive(false);
            c = new GameObject(r, "Showcase").AddComponent(new MenuEnemyController { enemies = rivals });
        }));
        rt.Scenes.LoadSceneImmediate(0);
        rt.Step(1 / 60f);
        int[] expected = { 0, 1, 2, 0, 1 };
        for (int k = 0; k < expected.Length; k++)
        {
            // No call on the first pass: rival 0 is already showing after one frame. The four
            // calls that follow give 1, 2, 0, 1.
            if (k > 0) c.ActivateNextEnemy();
            Assert.Equal(expected[k], c.currentIndex);
            for (int i = 0; i < 3; i++) Assert.Equal(i == expected[k], rivals[i].activeSelf);
        }
        Assert.False(other.activeSelf);
    }

    [Fact]
    public void AnEmptyShowcaseDoesNothing()
    {
        var c = new MenuEnemyController();
        c.ActivateNextEnemy();
        // -1 means no rival has been shown yet.
        Assert.Equal(-1, c.currentIndex);
    }
}
