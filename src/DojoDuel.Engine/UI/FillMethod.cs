/*
 * Says how an Image fills; None, the zero value, is a new Image's setting.
 */
namespace DojoDuel.Engine;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
