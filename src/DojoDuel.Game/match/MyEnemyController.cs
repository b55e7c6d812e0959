using System.Collections;
using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The binding of an opponent to the match HUD: its target sensor is off for its first second of game time, it
/// registers with the HUD (which resets the count of the dead), and forwards each blow's new health and its death.
/// </summary>
public sealed class MyEnemyController : Component
{
    public int EnemyID;
    public Texture?[] opponentImages = Array.Empty<Texture?>();
    public HUD? mHUD;
    public AIFighter? mController;
    readonly WaitSeconds waking = new(1f);

    protected override bool WantsUpdates => false;

    protected override void Start()
    {
        mController = GetComponent<AIFighter>();
        StartCoroutine(ActivateTheEnemy());
        mHUD = runtime.Scenes.FindWithTag("PlayerUI")?.GetComponent<HUD>();
        mHUD?.SetCurrentOpponent(gameObject, EnemyID, opponentImages);
        if (mController != null) mHUD?.changeOpponentHealth(mController.maxHealth, mController.currentHealth, EnemyID);
    }

    public IEnumerator ActivateTheEnemy()
    {
        var sensor = mController?.sensor;
        if (sensor != null) sensor.enabled = false;
        yield return waking;
        if (sensor != null && !sensor.isDestroyed) sensor.enabled = true;
    }

    public void DamageHealthController()
    {
        if (mController != null) mHUD?.changeOpponentHealth(mController.maxHealth, mController.currentHealth, EnemyID);
    }

    public void DeathController() => mHUD?.OpponentDeathTrigger();
}
