using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The binding of the user's fighter and of each AI friend to the match HUD: it registers the fighter (portrait and
/// first health reading), forwards each blow's new health, and the death. On the user's own fighter it also applies
/// the saved levels of the team's slot (health scales the maximum; the others the fight) and, in the many-against-many
/// fight, switches the lock-on off.
/// </summary>
public sealed class MyPlayerController : Component
{
    public int PlayerID;
    public bool isFriend;
    public Texture?[] playerImages = Array.Empty<Texture?>();
    public HUD? mHUD;
    public PlayerCharacter? mController;
    public CompanionAI? mFriendController;
    string? barName;

    protected override bool WantsUpdates => false;

    protected override void Start()
    {
        if (!isFriend && runtime.session.currentFightType == GameContants.FightType.MANAY_TO_MANY && GetComponent<LockOn>() is { } lockOn)
            lockOn.enabled = false;
        mHUD = runtime.Scenes.FindWithTag("PlayerUI")?.GetComponent<HUD>();
        mHUD?.SetCurrentPlayer(gameObject, PlayerID, playerImages);
        // The bar switches between the player and the friends as they are hurt: the name is made once, not per blow.
        if (isFriend) barName = gameObject.name.ToUpperInvariant();
        mHUD?.NamePlayerBar(gameObject, isFriend, barName);
        if (isFriend)
        {
            mFriendController = GetComponent<CompanionAI>();
            if (mFriendController != null) mHUD?.changePlayerHealth(mFriendController.maxHealth, mFriendController.currentHealth, PlayerID);
            return;
        }
        mController = GetComponent<PlayerCharacter>();
        if (mController == null) return;
        int slot = runtime.session.currentTeam;
        float level = runtime.session.GetLevel(GameContants.PlayPrefNames.PLAYER_HEALTH, slot);
        mController.maxHealth *= level;
        mController.currentHealth = mController.maxHealth;
        var f = LevelFactors.ForSlot(runtime.session, slot);
        mController.damageDealtFactor = f.damageDealt;
        mController.damageTakenFactor = f.damageTaken;
        mController.staminaCostFactor = f.staminaCost;
        mController.recoveryFactor = f.recovery;
        mHUD?.changePlayerHealth(mController.maxHealth, mController.currentHealth, PlayerID);
    }

    public void DamageHealthController()
    {
        Character? c = isFriend ? mFriendController : mController;
        if (c == null) return;
        mHUD?.NamePlayerBar(gameObject, isFriend, barName);
        mHUD?.changePlayerHealth(c.maxHealth, c.currentHealth, PlayerID);
    }

    public void DeathController() => mHUD?.PlayerDeathTrigger(isFriend);
}
