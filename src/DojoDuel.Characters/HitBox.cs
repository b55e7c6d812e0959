using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// A trigger volume of an attack object. When it starts it prepares its volume and leaves it switched off; the
/// melee manager switches it on only for the strike window of an attack. The game adds the thrown weapon's flag.
/// </summary>
public sealed partial class HitBox : Component
{
    public MeleeAttackObject? attackObject;
    public Collider? trigger;

    protected override bool WantsUpdates => false;

    /// <summary>Whether the volume reports contacts now.</summary>
    public bool isLive => trigger != null && trigger.enabled;

    protected override void Start()
    {
        trigger ??= GetComponent<Collider>();
        if (trigger != null)
        {
            trigger.isTrigger = true;
            trigger.enabled = false;
        }
        attackObject ??= FindOwner();
        if (attackObject != null && !attackObject.hitBoxes.Contains(this)) attackObject.hitBoxes.Add(this);
        OnPrepared();
    }

    MeleeAttackObject? FindOwner()
    {
        for (Transform? t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<MeleeAttackObject>() is { } o) return o;
        return null;
    }

    /// <summary>The last step of preparing the volume, for what the game adds.</summary>
    partial void OnPrepared();

    public void SetLive(bool pLive)
    {
        if (trigger != null && trigger.enabled != pLive) trigger.enabled = pLive;
    }

    protected override void OnTriggerEnter(Collider pOther)
    {
        if (attackObject == null || !isLive) return;
        attackObject.OnHit(this, pOther);
    }
}
