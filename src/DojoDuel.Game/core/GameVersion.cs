/*
 * Reads the assembly's informational version once, when the type is initialised, and cuts it at
 * the first plus sign: "1.0.0+abc" becomes "1.0.0", and a missing attribute gives "0".
 */
using System.Reflection;

namespace DojoDuel.Game;

/// <summary>The build's version, without its source revision ("1.0.0").</summary>
public static class GameVersion
{
    public static readonly string text = Read();

    static string Read()
    {
        var v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
