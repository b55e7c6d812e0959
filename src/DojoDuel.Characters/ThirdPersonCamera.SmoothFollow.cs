namespace DojoDuel.Characters;

/// <summary>
/// The match camera's follow switch: it applies the camera choice the run remembers, without turning it over. The
/// match hands the camera a way to read that choice when it sets the camera up.
/// </summary>
public sealed partial class ThirdPersonCamera
{
    /// <summary>Reads the remembered camera choice (true: fixed behind the fighter).</summary>
    public Func<bool>? rememberedChoice;

    /// <summary>Sets the lock flag to the remembered choice (nothing without a way to read it).</summary>
    public void SmoothFollowActivated()
    {
        if (rememberedChoice != null) lockCamera = rememberedChoice();
    }
}
