/*
 * Names the ways a material is shaded; RenderSettings gives its skybox Sky.
 */
namespace DojoDuel.Engine;

public enum ShadingModel
{
    Lit,
    Unlit,
    Sky,
}
