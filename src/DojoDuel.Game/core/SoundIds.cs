namespace DojoDuel.Game;

/// <summary>
/// The sound manager's effect ids, the small integers <see cref="SoundManager.PlaySound"/> takes: the shared vocabulary
/// of every screen that asks for a sound. Id 6 has no sound; neither has anything below 0 or above 11.
/// </summary>
public static class SoundIds
{
    /// <summary>The button click of the match's and the wheel's buttons.</summary>
    public const int Button = 0;
    /// <summary>The level failed; it mutes the music.</summary>
    public const int LevelFail = 1;
    /// <summary>The level complete; it mutes the music.</summary>
    public const int LevelComplete = 2;
    public const int ItemCollect = 3;
    public const int ItemDrop = 4;
    public const int Typing = 5;
    /// <summary>The wheel starts turning.</summary>
    public const int SpinTableStart = 7;
    /// <summary>The wheel awards spins.</summary>
    public const int SpinCheering = 8;
    /// <summary>The wheel lands on a free-spin-by-video sector.</summary>
    public const int SpinHop = 9;
    /// <summary>The wheel lands on an empty sector.</summary>
    public const int SpinFailure = 10;
    /// <summary>The wheel awards coins.</summary>
    public const int SpinCoinsCollection = 11;
    /// <summary>Not an id: no sound (a wheel award with nothing to hear).</summary>
    public const int None = -1;
}
