/*
 * Checks the synthesized music and sound effects by reading their samples, without playing them.
 * The theories name a clip by its field, fetch it by reflection from one of three lazily created
 * sets and pass it to AssertPlayable, which judges its name, rate, length and loudness. Two
 * further tests compare clips with each other: the footstep against the other combat sounds, and
 * all clips pairwise for near copies. The sets are shared between tests, so a test must only read
 * them.
 */
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Tests.Content;

public sealed class GameSoundsTests
{
    // Synthesizing takes most of the run; every case shares one set.
    static readonly Lazy<GameSounds> sounds = new(() => GameSounds.Create());
    static readonly Lazy<CombatSounds> combat = new(() => CombatSounds.Create());
    static readonly Lazy<FightMusic> fightMusic = new(() => FightMusic.Create());

    /// <summary>
    /// Looks for the public field in GameSounds first and falls back to FightMusic, so a single
    /// table can cover both. A name found in neither ends in a null reference, which fails the
    /// case.
    /// </summary>
    static AudioClip Clip(string pField) => typeof(GameSounds).GetField(pField) is { } field
        ? (AudioClip)field.GetValue(sounds.Value)!
        : (AudioClip)typeof(FightMusic).GetField(pField)!.GetValue(fightMusic.Value)!;

    static AudioClip CombatClip(string pField) =>
        (AudioClip)typeof(CombatSounds).GetField(pField)!.GetValue(combat.Value)!;

    /// <summary>
    /// The columns are the field name, which the clip must also carry as its own name, and the
    /// shortest and longest length allowed in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "mainMenuMusic", 30f, 120f },
        { "gamePlayMusic", 30f, 120f },
        { "cutSceneMusic", 30f, 120f },
        { "buttonSound", 0.05f, 2.5f },
        { "levelCompleteSound", 0.05f, 2.5f },
        { "levelFailSound", 0.05f, 2.5f },
        { "itemCollectSound", 0.05f, 2.5f },
        { "itemDropSound", 0.05f, 2.5f },
        { "typingSound", 0.05f, 2.5f },
        { "spinTableStartSound", 0.05f, 2.5f },
        { "spinCheeringSound", 0.05f, 2.5f },
        { "spinHopSound", 0.05f, 2.5f },
        { "spinFailureSound", 0.05f, 2.5f },
        { "spinCoinsCollectionSound", 0.05f, 2.5f },
    };

    public static TheoryData<string, float, float> CombatClips => new()
    {
        { "swingLight", 0.15f, 0.4f },
        { "swingHeavy", 0.3f, 0.6f },
        { "hitLight", 0.15f, 0.4f },
        { "hitHeavy", 0.25f, 0.6f },
        { "block", 0.4f, 0.8f },
        { "roll", 0.25f, 0.5f },
        { "bodyFall", 0.5f, 0.9f },
        { "throwWhoosh", 0.25f, 0.5f },
        { "shurikenHit", 0.1f, 0.3f },
        { "footstep", 0.05f, 0.15f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipIsNamedInLengthFiniteBelowFullScaleAndAudible(string field, float minSeconds, float maxSeconds) =>
        AssertPlayable(Clip(field), field, minSeconds, maxSeconds);

    [Theory]
    [MemberData(nameof(CombatClips))]
    public void EveryCombatClipIsNamedInLengthFiniteBelowFullScaleAndAudible(string field, float minSeconds,
        float maxSeconds) => AssertPlayable(CombatClip(field), field, minSeconds, maxSeconds);

    /// <summary>
    /// Peaks are compared, not average loudness: the footstep's must be under half that of each
    /// other combat clip. Going through the fields by reflection brings a newly added sound in
    /// automatically.
    /// </summary>
    [Fact]
    public void TheFootstepSitsWellUnderEveryOtherCombatSound()
    {
        float step = Peak(combat.Value.footstep);
        foreach (var field in typeof(CombatSounds).GetFields())
        {
            var clip = (AudioClip)field.GetValue(combat.Value)!;
            if (clip != combat.Value.footstep)
                Assert.True(step < 0.5f * Peak(clip), $"the footstep is not much quieter than {clip.name}");
        }
    }

    static float Peak(AudioClip pClip)
    {
        float peak = 0f;
        for (int i = 0; i < pClip.sampleCount; i++) peak = MathF.Max(peak, MathF.Abs(pClip[i]));
        return peak;
    }

    static void AssertPlayable(AudioClip clip, string field, float minSeconds, float maxSeconds)
    {
        Assert.Equal(field, clip.name);
        Assert.Equal(22050, clip.sampleRate);
        Assert.NotEmpty(clip.pcm);
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        float peak = 0f;
        // Summed as a double because a music clip of 30 seconds at 22050 Hz has 661,500 samples,
        // enough for a float sum to lose the small ones.
        double energy = 0;
        for (int i = 0; i < clip.sampleCount; i++)
        {
            float s = clip[i];
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.1f, 0.999f); // a clip that reaches full scale was clipped
        // The root mean square catches a clip that is silent but for one click, which would pass
        // the peak check.
        Assert.True(Math.Sqrt(energy / clip.sampleCount) > 0.01, $"{field} is near silent");
    }

    [Fact]
    public void TheFourteenClipsAndTheTenCombatClipsAreAllDifferent()
    {
        var fields = typeof(GameSounds).GetFields();
        var fightFields = typeof(FightMusic).GetFields();
        var combatFields = typeof(CombatSounds).GetFields();
        // Fixed totals make a field that is added or removed show up here, as a reminder to update
        // the tables above.
        Assert.Equal(14, fields.Length + fightFields.Length);
        Assert.Equal(10, combatFields.Length);
        var clips = new List<AudioClip>();
        foreach (var f in fields) clips.Add((AudioClip)f.GetValue(sounds.Value)!);
        foreach (var f in fightFields) clips.Add((AudioClip)f.GetValue(fightMusic.Value)!);
        foreach (var f in combatFields) clips.Add((AudioClip)f.GetValue(combat.Value)!);
        // Starting j after i compares each pair once and never a clip with itself: 24 clips give
        // 276 pairs.
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
            {
                Assert.NotSame(clips[i].pcm, clips[j].pcm);
                // A copied or barely changed clip correlates almost perfectly with its twin over their shared start.
                Assert.True(Correlation(clips[i].pcm, clips[j].pcm) < 0.9,
                    $"{clips[i].name} and {clips[j].name} sound the same");
            }
    }

    /// <summary>
    /// Gives 1 for clips of the same shape whatever their volume, and near 0 for unrelated ones: if
    /// b is 2a, then ab = 2aa and bb = 4aa, so 2aa / √(4aa²) = 1. Taking the absolute value also
    /// catches an inverted copy. The samples are compared without any shift in time.
    /// </summary>
    static double Correlation(short[] pA, short[] pB)
    {
        // At most 44100 samples are compared, two seconds at 22050 Hz, or the whole of the shorter
        // clip.
        int n = Math.Min(Math.Min(pA.Length, pB.Length), 44100);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += (double)pA[i] * pB[i];
            aa += (double)pA[i] * pA[i];
            bb += (double)pB[i] * pB[i];
        }
        // A silent stretch has no energy to divide by, so it counts as unrelated instead of
        // producing NaN.
        return aa == 0 || bb == 0 ? 0 : Math.Abs(ab) / Math.Sqrt(aa * bb);
    }
}
