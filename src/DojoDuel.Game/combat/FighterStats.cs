using DojoDuel.Game.Content;

namespace DojoDuel.Game;

/// <summary>A fighter's body in numbers, by build: how much it takes, how fast it moves, how broad it is.</summary>
public readonly record struct FighterStats(float health, float walkSpeed, float runSpeed, float radius, float height, float defense)
{
    public static FighterStats For(BodyBuild pBuild) => pBuild switch
    {
        BodyBuild.Heavy => new(280f, 1.6f, 4.1f, 0.42f, 1.85f, 0.1f),
        BodyBuild.Tall => new(255f, 1.8f, 4.6f, 0.36f, 2.0f, 0.03f),
        BodyBuild.Slim => new(225f, 2.0f, 5.0f, 0.32f, 1.8f, 0f),
        BodyBuild.Short => new(230f, 1.9f, 4.7f, 0.36f, 1.6f, 0.05f),
        _ => new(240f, 1.85f, 4.7f, 0.35f, 1.8f, 0.04f),
    };
}
