using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

// Placeholder until the synthesizer lands: short sine blips.
public sealed class GameSounds
{
    public readonly AudioClip mainMenuMusic, gamePlayMusic, cutSceneMusic, buttonSound, levelCompleteSound, levelFailSound,
        itemCollectSound, itemDropSound, typingSound, spinTableStartSound, spinCheeringSound, spinHopSound, spinFailureSound,
        spinCoinsCollectionSound;

    GameSounds(int sr)
    {
        AudioClip Tone(string n, float hz, float len)
        {
            var s = new float[(int)(sr * len)];
            for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(2 * MathF.PI * hz * i / sr) * (1 - i / (float)s.Length);
            return new AudioClip(n, s, sr);
        }
        mainMenuMusic = Tone(nameof(mainMenuMusic), 220, 30); gamePlayMusic = Tone(nameof(gamePlayMusic), 247, 30);
        cutSceneMusic = Tone(nameof(cutSceneMusic), 196, 30); buttonSound = Tone(nameof(buttonSound), 880, 0.08f);
        levelCompleteSound = Tone(nameof(levelCompleteSound), 660, 1); levelFailSound = Tone(nameof(levelFailSound), 160, 1);
        itemCollectSound = Tone(nameof(itemCollectSound), 990, 0.2f); itemDropSound = Tone(nameof(itemDropSound), 120, 0.2f);
        typingSound = Tone(nameof(typingSound), 1500, 0.05f); spinTableStartSound = Tone(nameof(spinTableStartSound), 440, 0.5f);
        spinCheeringSound = Tone(nameof(spinCheeringSound), 523, 1); spinHopSound = Tone(nameof(spinHopSound), 330, 0.3f);
        spinFailureSound = Tone(nameof(spinFailureSound), 110, 0.6f); spinCoinsCollectionSound = Tone(nameof(spinCoinsCollectionSound), 1320, 0.6f);
    }

    public static GameSounds Create(int sampleRate = 22050) => new(sampleRate);
}
