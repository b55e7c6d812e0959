using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>
/// Puts a piece of scenery into the window's detail level when the level changes (in the settings, at once):
/// late in the frame, so the change the settings made this frame is drawn in the same frame.
/// </summary>
public sealed class SceneryDetail : Component
{
    /// <summary>The level the scenery was made at.</summary>
    public DetailLevel builtAt;
    /// <summary>Makes the scenery again at the new level.</summary>
    public Action<DetailLevel>? onChange;

    protected override void LateUpdate()
    {
        var want = runtime.Display.detail;
        if (want == builtAt) return;
        builtAt = want;
        onChange?.Invoke(want);
    }
}
