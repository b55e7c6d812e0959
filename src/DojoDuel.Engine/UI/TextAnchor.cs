/*
 * Aligns a Text label, which starts at Center, also the zero value.
 */
namespace DojoDuel.Engine;

public enum TextAnchor
{
    Center,
    Left,
    Right,
}
