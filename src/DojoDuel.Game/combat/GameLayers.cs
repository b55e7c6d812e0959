namespace DojoDuel.Game;

/// <summary>The physics layers of a match: what collides with what, and what casts look for.</summary>
public static class GameLayers
{
    /// <summary>Floors, walls and props: fighters stand on them, the camera keeps out of them.</summary>
    public const int Scenery = 0;
    /// <summary>Invisible walls that keep fighters in the courtyard (the camera passes them).</summary>
    public const int Bounds = 2;
    public const int Fighters = 3;
    /// <summary>Strike volumes: they only meet fighters.</summary>
    public const int Weapons = 4;
    public const int Projectiles = 5;
    /// <summary>Fighters kept out of the fight for now (a dungeon's opponents behind its gate): no strike or thrown weapon meets them, no sensor sees them.</summary>
    public const int Waiting = 6;
    /// <summary>Things only the camera keeps out of (the hanging cloth of a flag): nothing else meets them.</summary>
    public const int CameraOnly = 7;

    public const int SceneryMask = 1 << Scenery;
    public const int FighterMask = 1 << Fighters;
    /// <summary>What the follow camera will not pass through.</summary>
    public const int CameraObstacleMask = SceneryMask | 1 << CameraOnly;

    /// <summary>Who meets whom: a strike never touches scenery or another strike, a thrown weapon flies through strikes.</summary>
    public static void Apply(Engine.PhysicsWorld pPhysics)
    {
        pPhysics.IgnoreLayerCollision(Weapons, Scenery);
        pPhysics.IgnoreLayerCollision(Weapons, Bounds);
        pPhysics.IgnoreLayerCollision(Weapons, Weapons);
        pPhysics.IgnoreLayerCollision(Weapons, Projectiles);
        pPhysics.IgnoreLayerCollision(Projectiles, Bounds);
        pPhysics.IgnoreLayerCollision(Weapons, Waiting);
        pPhysics.IgnoreLayerCollision(Projectiles, Waiting);
        for (int l = 0; l < 32; l++) pPhysics.IgnoreLayerCollision(CameraOnly, l);
    }
}
