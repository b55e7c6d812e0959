using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>The match HUD. (Being built up: for now it only holds the user's fighter.)</summary>
public sealed partial class HUD : Component
{
    /// <summary>The user's fighter, set by the match set-up.</summary>
    public Transform? mPlayer;
}
