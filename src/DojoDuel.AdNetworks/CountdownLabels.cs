using System.Globalization;

namespace DojoDuel.AdNetworks;

/// <summary>
/// Countdown captions ("5", "Reward in 5 s"), each made the first time its whole second is shown and kept for the
/// run: an ad costs no string per second of its length up front, and a counting frame allocates nothing.
/// </summary>
internal sealed class CountdownLabels(string pFormat)
{
    readonly string format = pFormat;
    readonly string?[] made = new string?[(int)AdConfig.MaxSeconds + 1];

    /// <summary>The caption for that many seconds left, rounded up to whole seconds and held within the bound.</summary>
    public string For(float pRemaining)
    {
        int i = (int)MathF.Ceiling(AdConfig.Duration(pRemaining));
        return made[i] ??= string.Format(CultureInfo.InvariantCulture, format, i);
    }
}
