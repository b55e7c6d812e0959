/*
 * Derives the orbit from the clock alone, keeping no angle between frames, so the frame rate does
 * not alter its speed.
 */
using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>Orbits the arena slowly; the back key goes home through the loading scene.</summary>
public sealed class ArenaPreview : Component
{
    public float radius = 9f;
    public float height = 3.2f;
    public float degreesPerSecond = 6f;

    protected override void Update()
    {
        if (runtime.Input.BackKeyDown)
        {
            // Set before the load, because ReplayRecorder reads it once Loading is active to tell
            // whether a match is starting.
            GameContants.currentScene = GameContants.SceneNames.MainMenu;
            runtime.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
            return;
        }
        runtime.Render.skybox.SetFloat("_Rotation", (float)(runtime.Time.time * 2.0));
        // At 6 degrees a second a full turn takes 60 seconds, starting 0.8 radians (about 46
        // degrees) round.
        float a = (float)(runtime.Time.time * degreesPerSecond) * MathUtil.Deg2Rad + 0.8f;
        transform.localPosition = new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(new Vector3(0, 1f, 0));
    }
}
