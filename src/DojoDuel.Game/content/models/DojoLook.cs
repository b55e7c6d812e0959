using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Content;

/// <summary>The late-afternoon look of the dojo courtyard: warm horizon, soft fog, the turning sky and a low sun.</summary>
public static class DojoLook
{
    /// <summary>
    /// The haze over the yard: the fog's colour, and what its cameras clear to. Nothing in the dojo leaves the clear
    /// colour showing but the gaps between boards and between mats where the lighter details leave out what lies
    /// under them, and seen from the camera those gaps are about this colour anyway.
    /// </summary>
    public static readonly Rgba Haze = new(226, 176, 150);

    /// <summary>Sets the look of the scene being built and adds its sun, shining along <paramref name="pSunTravel"/>.</summary>
    public static Light Apply(Runtime rt, Vector3 pSunTravel, float pFogDensity = 0.018f)
    {
        var r = rt.Scenes.sceneBeingBuilt!.render;
        r.skyTop = new Rgba(52, 78, 150);
        r.skyHorizon = new Rgba(250, 184, 140);
        r.ambient = new Rgba(96, 86, 104);
        r.fogColor = Haze;
        r.fogDensity = pFogDensity;
        var sun = new GameObject(rt, "Sun");
        var level = rt.Display.detail;
        SkyGeometry.Put(r, level);
        sun.AddComponent(new SceneryDetail { builtAt = level, onChange = pLevel => SkyGeometry.Put(r, pLevel) });
        sun.transform.localRotation = MathUtil.LookRotation(Vector3.Normalize(pSunTravel), MathUtil.Up);
        var light = sun.AddComponent<Light>();
        light.color = new Rgba(255, 236, 214);
        light.intensity = 1.1f;
        return light;
    }
}
