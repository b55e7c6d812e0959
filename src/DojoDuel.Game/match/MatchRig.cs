using DojoDuel.Characters;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>The things of a match every fighter made in it is wired to: the effects, the camera, the marker's canvas.</summary>
public sealed class MatchRig
{
    public CombatEffects? effects;
    public ThirdPersonCamera? view;
    public Camera? camera;
    /// <summary>The canvas the lock-on marker is made on.</summary>
    public Transform? markerCanvas;
    public Texture? markerSprite;
    /// <summary>The thrown weapon the player's fighter throws.</summary>
    public ObjectTemplate? shuriken;
}
