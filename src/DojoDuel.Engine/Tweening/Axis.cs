/*
 * Picks the world position component a tween moves; TweenSystem treats anything but X or Y as Z.
 */
namespace DojoDuel.Engine;

public enum Axis
{
    X,
    Y,
    Z,
}
