using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// A trigger volume of an attack object. When it starts it prepares its volume and leaves it switched off; the
/// melee manager switches it on only for the strike window of an attack. A thrown weapon's is live from the moment it
/// starts, for its whole flight.
/// </summary>
public sealed class HitBox : Component
{
    public MeleeAttackObject? attackObject;
    public Collider? trigger;
    /// <summary>The hit box of a thrown weapon: its volume is switched on as it starts and stays on.</summary>
    public bool isShuriken;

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
        if (isShuriken && trigger != null) trigger.enabled = true;
    }

    MeleeAttackObject? FindOwner()
    {
        for (Transform? t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<MeleeAttackObject>() is { } o) return o;
        return null;
    }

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
