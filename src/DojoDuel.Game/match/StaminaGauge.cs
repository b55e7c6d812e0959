using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>The user's stamina under the health bar: how many strikes, rolls and blocks are left in the breath.</summary>
public sealed class StaminaGauge : Component
{
    public HUD? hud;
    public Image? fill;
    Character? shown;

    protected override void LateUpdate()
    {
        if (fill == null || hud == null) return;
        var p = hud.mPlayer;
        if (p == null || p.gameObject.isDestroyed) { fill.fillAmount = 0f; return; }
        shown ??= p.gameObject.GetComponent<Character>();
        if (shown == null || shown.maxStamina <= 0f) return;
        fill.fillAmount = Math.Clamp(shown.currentStamina / shown.maxStamina, 0f, 1f);
        // Short of breath for one more strike: the bar dims.
        fill.color = shown.HasStaminaFor(12f) ? new Rgba(236, 196, 70) : new Rgba(150, 120, 60);
    }
}
