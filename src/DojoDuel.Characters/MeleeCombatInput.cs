using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// Turns the player's input into strikes and the guard. Input is handled once per rendered frame, late in the frame,
/// while the fighter has its body, its input is not locked and the game is not stopped: when the melee conditions hold
/// and the item system does not lock the input, the weak strike, the strong strike and the guard are read, in that
/// order, and then the throw check runs (the throw is in MeleeCombatInput.Shuriken.cs).
/// </summary>
public sealed partial class MeleeCombatInput : Component, IMeleeFighter
{
    public InputBinding weakAttackInput = new("WeakAttack", "MouseLeft", false, "X", false, "WeakAttack");
    public InputBinding strongAttackInput = new("StrongAttack", "MouseRight", false, "Y", false, "StrongAttack");
    public InputBinding blockInput = new("Block", "F", false, "RB", false, "Block");
    /// <summary>No input is read while set.</summary>
    public bool lockInput;

    public PlayerCharacter? player;
    public MeleeManager? meleeManager;
    public ItemManager? itemManager;
    /// <summary>The guard as the input holds it.</summary>
    public bool isBlocking;

    public Character character => player!;

    /// <summary>
    /// A strike, guard or roll pressed this long before the fighter can act starts at the first frame it can; an older
    /// press is forgotten, so nothing fires long after it was asked for.
    /// </summary>
    public const float BufferSeconds = 0.2f;
    /// <summary>A tap of the guard holds it up at least this long.</summary>
    public const float GuardTapSeconds = 0.25f;

    double weakPressedAt = double.NegativeInfinity;
    double strongPressedAt = double.NegativeInfinity;
    double blockPressedAt = double.NegativeInfinity;
    double guardUntil = double.NegativeInfinity;

    protected override void Awake()
    {
        var input = runtime.Input;
        weakAttackInput = input.Share(weakAttackInput);
        strongAttackInput = input.Share(strongAttackInput);
        blockInput = input.Share(blockInput);
        shurikenInput = input.Share(shurikenInput);
        player ??= GetComponent<PlayerCharacter>();
        meleeManager ??= GetComponent<MeleeManager>();
        itemManager ??= GetComponent<ItemManager>();
    }

    // A part added after this one (the item system, on the player's fighter) is not there yet when it wakes.
    protected override void Start()
    {
        player ??= GetComponent<PlayerCharacter>();
        meleeManager ??= GetComponent<MeleeManager>();
        itemManager ??= GetComponent<ItemManager>();
    }

    /// <summary>A melee manager is there, and the fighter is not in a custom action, held, or crouching.</summary>
    public bool MeleeAttackConditions() =>
        meleeManager != null && player != null && !player.customAction && !player.lockMovement && !player.isCrouching;

    protected override void LateUpdate()
    {
        var p = player;
        if (p == null || lockInput || p.lockInput || runtime.Time.timeScale == 0f)
        {
            // Presses made while input is not the fighter's are not kept for later.
            weakPressedAt = strongPressedAt = blockPressedAt = double.NegativeInfinity;
            return;
        }
        var input = runtime.Input;
        double now = runtime.Time.time;
        if (input.GetButtonDown(weakAttackInput)) weakPressedAt = now;
        if (input.GetButtonDown(strongAttackInput)) strongPressedAt = now;
        if (input.GetButtonDown(blockInput)) blockPressedAt = now;
        if (MeleeAttackConditions() && (itemManager == null || !itemManager.lockInput))
        {
            WeakAttackInput();
            StrongAttackInput();
            BlockingInput();
            ThrowShuriken();
        }
        else if (p.action == ActionKind.Recoil && meleeManager != null)
        {
            // Reeling from a strike that met a guard: the guard may come up again, nothing else.
            BlockingInput();
            isShurikenThrow = false;
        }
        else
        {
            isBlocking = false;
            p.animator?.SetBool(CharacterStates.IsBlocking, false);
            isShurikenThrow = false;
        }
    }

    bool Buffered(double pPressedAt) => runtime.Time.time - pPressedAt <= BufferSeconds;

    // The animator keeps a strike's trigger from the moment of the press, so one pressed during the last strike
    // chains on if that strike lets it in time, and is forgotten if not.
    void WeakAttackInput()
    {
        var p = player!;
        if (p.animator == null || !Buffered(weakPressedAt)) return;
        if (!p.HasStaminaFor(meleeManager!.GetAttackStaminaCost()) || p.isDead) return;
        p.animator.SetTrigger(CharacterStates.WeakAttackTrigger, weakPressedAt);
        weakPressedAt = double.NegativeInfinity;
    }

    void StrongAttackInput()
    {
        var p = player!;
        if (p.animator == null || !Buffered(strongPressedAt)) return;
        if (!p.HasStaminaFor(meleeManager!.StaminaCostOf(meleeManager.rightWeapon?.strongAttack)) || p.isDead) return;
        p.animator.SetTrigger(CharacterStates.StrongAttackTrigger, strongPressedAt);
        strongPressedAt = double.NegativeInfinity;
    }

    void BlockingInput()
    {
        var p = player!;
        double now = runtime.Time.time;
        if (Buffered(blockPressedAt))
        {
            guardUntil = Math.Max(guardUntil, now + GuardTapSeconds);
            blockPressedAt = double.NegativeInfinity;
        }
        isBlocking = (runtime.Input.GetButton(blockInput) || now < guardUntil) && p.currentStamina > 0f && !p.isDead;
        p.animator?.SetBool(CharacterStates.IsBlocking, isBlocking);
    }

    public void OnRecoil(int pRecoilId) => player?.PlayRecoil();

    public void OnReceiveAttack(Damage pDamage, IMeleeFighter? pAttacker) => player?.ReceiveAttack(pDamage, pAttacker);
}
