using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Tests.Content;

public sealed class GameSoundsTests
{
    // Synthesizing takes most of the run; every case shares one set.
    static readonly Lazy<GameSounds> sounds = new(() => GameSounds.Create());

    static AudioClip Clip(string pField) => (AudioClip)typeof(GameSounds).GetField(pField)!.GetValue(sounds.Value)!;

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

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryClipIsNamedInLengthFiniteBelowFullScaleAndAudible(string field, float minSeconds, float maxSeconds)
    {
        var clip = Clip(field);
        Assert.Equal(field, clip.name);
        Assert.Equal(22050, clip.sampleRate);
        Assert.NotEmpty(clip.pcm);
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        float peak = 0f;
        double energy = 0;
        for (int i = 0; i < clip.sampleCount; i++)
        {
            float s = clip[i];
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.1f, 0.999f); // a clip that reaches full scale was clipped
        Assert.True(Math.Sqrt(energy / clip.sampleCount) > 0.01, $"{field} is near silent");
    }

    [Fact]
    public void TheFourteenClipsAreAllDifferent()
    {
        var fields = typeof(GameSounds).GetFields();
        Assert.Equal(14, fields.Length);
        var clips = new AudioClip[fields.Length];
        for (int i = 0; i < fields.Length; i++) clips[i] = (AudioClip)fields[i].GetValue(sounds.Value)!;
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
            {
                Assert.NotSame(clips[i].pcm, clips[j].pcm);
                // A copied or barely changed clip correlates almost perfectly with its twin over their shared start.
                Assert.True(Correlation(clips[i].pcm, clips[j].pcm) < 0.9,
                    $"{clips[i].name} and {clips[j].name} sound the same");
            }
    }

    static double Correlation(short[] pA, short[] pB)
    {
        int n = Math.Min(Math.Min(pA.Length, pB.Length), 44100);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += (double)pA[i] * pB[i];
            aa += (double)pA[i] * pA[i];
            bb += (double)pB[i] * pB[i];
        }
        return aa == 0 || bb == 0 ? 0 : Math.Abs(ab) / Math.Sqrt(aa * bb);
    }
}
