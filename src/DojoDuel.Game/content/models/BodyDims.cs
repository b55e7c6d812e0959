/*
 * Scales one set of base figures by a build's height and width factors, so builds differ only in
 * those two numbers and the heavy flag.
 */
namespace DojoDuel.Game.Content;

/// <summary>Body proportions of a build, in units (a normal fighter is about 1.8 tall): bone lengths and widths.</summary>
public struct BodyDims
{
    public float H, W, hipY, foot, thigh, shin, spine, chestLen, neck, shoulderX, upperArm, forearm, hipX, limb;
    public bool heavy;

    public static BodyDims For(BodyBuild pBuild)
    {
        (float h, float w) = pBuild switch
        {
            BodyBuild.Slim => (1.0f, 0.84f),
            BodyBuild.Heavy => (1.02f, 1.34f),
            BodyBuild.Tall => (1.12f, 0.95f),
            BodyBuild.Short => (0.86f, 1.06f),
            _ => (1f, 1f),
        };
        var d = new BodyDims { H = h, W = w, heavy = pBuild == BodyBuild.Heavy };
        d.hipY = 0.92f * h;
        d.foot = 0.07f * h;
        // Thigh and shin share equally what the foot and a 0.04 gap leave of the hip height: 0.405
        // each when h is 1.
        d.thigh = d.shin = (d.hipY - 0.04f * h - d.foot) * 0.5f;
        d.spine = 0.12f * h;
        d.chestLen = 0.40f * h;
        d.neck = 0.08f * h;
        d.shoulderX = 0.19f * w;
        d.upperArm = 0.28f * h;
        d.forearm = 0.25f * h;
        d.hipX = 0.095f * w;
        // The exponent below one softens the width factor: 1.34 becomes about 1.26.
        d.limb = MathF.Pow(w, 0.8f);
        return d;
    }
}
