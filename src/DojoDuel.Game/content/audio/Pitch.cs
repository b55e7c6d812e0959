namespace DojoDuel.Game.Content;

/// <summary>Note numbers to hertz, and scale degrees to note numbers.</summary>
internal static class Pitch
{
    public static float Hz(int pNote) => 440f * MathF.Pow(2f, (pNote - 69) / 12f);

    /// <summary>Degree 0 is the root; negative degrees walk down into lower octaves.</summary>
    public static int Degree(int pRoot, int[] pSteps, int pDegree)
    {
        int n = pSteps.Length;
        int octave = pDegree >= 0 ? pDegree / n : -((-pDegree + n - 1) / n);
        return pRoot + 12 * octave + pSteps[pDegree - octave * n];
    }
}
