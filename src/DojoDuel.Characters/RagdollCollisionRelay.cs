using DojoDuel.Engine;

namespace DojoDuel.Characters;

/// <summary>
/// On a body part with a collider of its own: passes what reaches that part on to the fighter it belongs to.
/// </summary>
public sealed class RagdollCollisionRelay : Component, IMeleeFighter
{
    public Character? owner;

    protected override bool WantsUpdates => false;

    protected override void Awake()
    {
        for (Transform? t = transform; owner == null && t != null; t = t.parent) owner = t.gameObject.GetComponent<Character>();
    }

    public Character character => owner!;

    public void OnRecoil(int pRecoilId) => owner?.meleeFighter.OnRecoil(pRecoilId);

    /// <summary>A body part never throws.</summary>
    public void ThrowShuriken() { }

    public void OnReceiveAttack(Damage pDamage, IMeleeFighter? pAttacker) => owner?.meleeFighter.OnReceiveAttack(pDamage, pAttacker);
}
