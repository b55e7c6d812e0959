using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// Slides its panel in from a random screen edge whenever it is switched on, and out past a random edge (then
/// switches it off) when its close control asks. Positions are screen space: x from the left edge, y up from
/// the bottom edge.
/// </summary>
public sealed class DialogAnimation : Component, IMessageTarget
{
    public const float EntrySeconds = 0.5f;
    public const float ExitSeconds = 1.25f;

    public float screenWidth = Canvas.ReferenceWidth;
    public float screenHeight = Canvas.ReferenceHeight;

    protected override bool WantsUpdates => false;

    protected override void OnEnable() => playAnimation();

    int Direction() => runtime.Random.Range(1, 10000) % 4;

    public void playAnimation()
    {
        int d = Direction();
        transform.localPosition = System.Numerics.Vector3.Zero;
        switch (d)
        {
            case 0: runtime.Tweens.MoveFrom(gameObject, Axis.X, screenWidth, EntrySeconds, nameof(ResetAllMenus)); break;
            case 1: runtime.Tweens.MoveFrom(gameObject, Axis.X, 0f, EntrySeconds, nameof(ResetAllMenus)); break;
            case 2: runtime.Tweens.MoveFrom(gameObject, Axis.Y, 0f, EntrySeconds, nameof(ResetAllMenus)); break;
            default: runtime.Tweens.MoveFrom(gameObject, Axis.Y, screenHeight, EntrySeconds, nameof(ResetAllMenus)); break;
        }
    }

    public void exitAnimation()
    {
        int d = Direction();
        switch (d)
        {
            case 0: runtime.Tweens.MoveTo(gameObject, Axis.X, -2f * screenWidth, ExitSeconds, nameof(hideObject)); break;
            case 1: runtime.Tweens.MoveTo(gameObject, Axis.X, 2f * screenWidth, ExitSeconds, nameof(hideObject)); break;
            case 2: runtime.Tweens.MoveTo(gameObject, Axis.Y, -2f * screenHeight, ExitSeconds, nameof(hideObject)); break;
            default: runtime.Tweens.MoveTo(gameObject, Axis.Y, 2f * screenHeight, ExitSeconds, nameof(hideObject)); break;
        }
    }

    public void ResetAllMenus() => transform.localPosition = System.Numerics.Vector3.Zero;

    public void hideObject() => gameObject.SetActive(false);

    public bool OnMessage(string pOperation)
    {
        switch (pOperation)
        {
            case nameof(ResetAllMenus): ResetAllMenus(); return true;
            case nameof(hideObject): hideObject(); return true;
            default: return false;
        }
    }
}
