using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>
/// Root of a user-interface tree on the 1920×1080 reference canvas. Positions below it are canvas units with
/// x from the left edge and y up from the bottom edge; the canvas object itself sits at the centre.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    public static readonly Vector3 Centre = new(ReferenceWidth / 2f, ReferenceHeight / 2f, 0f);

    public int sortingOrder;

    /// <summary>
    /// A modal canvas (a full-screen ad, for example) takes every pointer and key press while it is up: buttons
    /// under it cannot be reached and the game sees no input.
    /// </summary>
    public bool modal;

    protected internal override bool WantsUpdates => false;

    internal override void Register(Registries pRegistries)
    {
        pRegistries.canvases.Add(this);
    }

    internal override void Unregister(Registries pRegistries) => pRegistries.canvases.Remove(this);
}
