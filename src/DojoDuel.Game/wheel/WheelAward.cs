namespace DojoDuel.Game;

/// <summary>
/// What the fortune wheel pays for the angle it comes to rest at: spins, coins, a chance at a video for one more
/// spin, or nothing, and the sound that goes with it. Resting angles are whole degrees from -315 to 0.
/// </summary>
public readonly struct WheelAward
{
    public readonly int spins;
    public readonly int coins;
    public readonly bool video;
    /// <summary>The sound manager's id (<see cref="SoundIds"/>), or <see cref="SoundIds.None"/>.</summary>
    public readonly int soundId;

    WheelAward(int pSpins, int pCoins, bool pVideo, int pSoundId)
    {
        spins = pSpins;
        coins = pCoins;
        video = pVideo;
        soundId = pSoundId;
    }

    const int Cheering = SoundIds.SpinCheering, Hop = SoundIds.SpinHop, Failure = SoundIds.SpinFailure, CoinsCollection = SoundIds.SpinCoinsCollection;

    public static readonly WheelAward None = new(0, 0, false, SoundIds.None);

    public static WheelAward ForRestingAngle(int pAngle) => pAngle switch
    {
        0 => new(1, 0, false, Cheering),
        -45 => new(0, 0, true, Hop),
        -90 => new(0, 0, false, Failure),
        -135 => new(0, 2000, false, CoinsCollection),
        -180 => new(2, 0, false, Cheering),
        -225 => new(0, 0, true, Hop),
        -270 => new(0, 0, false, Failure),
        -315 => new(0, 1000, false, CoinsCollection),
        _ => None,
    };

    /// <summary>Where a spin ending at this angle rests: reduced by whole turns, keeping its sign (-1845 gives -45).</summary>
    public static float RestingAngle(float pFinalAngle) => pFinalAngle % 360f;
}
