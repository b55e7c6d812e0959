using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// What each detail level draws. On a software renderer every triangle sent costs a fixed share of the frame however
/// small it is, and more the more of the window it spans, so the lighter levels thin out what is many, far or thin:
/// the mats' cloth borders and the rope of the ring, the blossom, the lanterns, the halls and hills beyond the wall,
/// the sky's rings and the sparks, the ground hidden under the boards and mats, and they draw far fighters lighter
/// sooner; the lowest leaves the sky's dome to the haze. The fight itself, the colliders, the fighters near the camera
/// and the interface are the same at every level.
/// </summary>
public sealed class DetailPreset
{
    public DetailLevel level { get; private init; }
    /// <summary>How finely the scenery's cylinders and cones are cut, as the mesh builder's detail (below 0.75 the bevels go).</summary>
    public float sceneryCut { get; private init; } = 1f;
    /// <summary>The same for the blossom's balls: kept higher, as a ball cut too coarse turns into a diamond.</summary>
    public float roundCut { get; private init; } = 1f;
    /// <summary>The same for the paper lanterns, small enough on screen to take a coarser cut than the blossom.</summary>
    public float lanternCut { get; private init; } = 1f;
    /// <summary>Whether the yard's planks are laid two to a board (half the boards, the same grain of colour).</summary>
    public bool longBoards { get; private init; }
    /// <summary>Whether each mat has cloth borders of its own, or one border runs along each row of mats.</summary>
    public bool matBorders { get; private init; } = true;
    /// <summary>Sides of the straw rope round the fighting circle.</summary>
    public int ropeSides { get; private init; } = 48;
    /// <summary>Stone blocks along each side of the ring's rim, of nine.</summary>
    public int rimBlocks { get; private init; } = 9;
    /// <summary>Blossom clusters per tree, of nine; the ones kept grow to fill the same crown.</summary>
    public int blossomClusters { get; private init; } = 9;
    /// <summary>Fallen petals round each tree, of fourteen.</summary>
    public int petals { get; private init; } = 14;
    /// <summary>Whether each trunk has its ring of stones.</summary>
    public bool treeStones { get; private init; } = true;
    /// <summary>Whether the halls beyond the wall are drawn (the pagoda over the corner always is).</summary>
    public bool halls { get; private init; } = true;
    /// <summary>Whether the halls beyond the wall keep their ridges and up-swept ends.</summary>
    public bool hallRidges { get; private init; } = true;
    /// <summary>Whether the hills far behind the halls are drawn (the sky's own ridges stay).</summary>
    public bool farHills { get; private init; } = true;
    /// <summary>
    /// Whether the ground runs on under the yard's boards and the ring's stone core under its mats. Of either only the
    /// narrow gaps between boards and between mats are ever seen, yet a software renderer works through every hidden
    /// pixel of it; without it those gaps show the haze the frame is cleared to, which is about the colour they have.
    /// </summary>
    public bool underlay { get; private init; } = true;
    /// <summary>The share of a fighter's own far distance at which its lighter body takes over.</summary>
    public float farMeshReach { get; private init; } = 1f;
    /// <summary>The same for its distant cut, lighter still; 0 never draws it.</summary>
    public float distantMeshReach { get; private init; }
    /// <summary>The share of a blow's sparks and a roll's dust that fly.</summary>
    public float sparkShare { get; private init; } = 1f;
    /// <summary>
    /// Degrees below the horizon where the sky dome starts. The ground hides everything a few degrees down, but a
    /// software renderer still works through every hidden pixel of the dome behind it.
    /// </summary>
    public float skyBottom { get; private init; } = -20f;
    /// <summary>
    /// Whether the sky's dome is drawn. A fight looks down on the yard, and of the dome it sees only a strip above the
    /// roofs near the horizon, about the colour of the haze; yet a software renderer works through every pixel of the
    /// dome the yard hides. Without it the sky is the haze the frame is cleared to, with the far ridges and the sun.
    /// </summary>
    public bool skyDome { get; private init; } = true;
    /// <summary>The sky dome's rings and segments, and the far ridges' segments.</summary>
    public int skyRings { get; private init; } = 14;
    public int skySegments { get; private init; } = 64;
    public int hillSegments { get; private init; } = 200;

    static readonly DetailPreset[] presets =
    {
        new()
        {
            level = DetailLevel.Low,
            sceneryCut = 0.5f,
            roundCut = 0.75f,
            lanternCut = 0.55f,
            longBoards = true,
            matBorders = false,
            ropeSides = 32,
            rimBlocks = 5,
            blossomClusters = 4,
            petals = 0,
            treeStones = false,
            halls = false,
            hallRidges = false,
            farHills = false,
            underlay = false,
            farMeshReach = 0.55f,
            distantMeshReach = 0.85f,
            sparkShare = 0.5f,
            skyDome = false,
            hillSegments = 100,
        },
        new()
        {
            level = DetailLevel.Medium,
            sceneryCut = 0.6f,
            roundCut = 0.75f,
            lanternCut = 0.6f,
            longBoards = true,
            matBorders = false,
            ropeSides = 40,
            blossomClusters = 6,
            petals = 6,
            hallRidges = false,
            farHills = false,
            farMeshReach = 0.8f,
            distantMeshReach = 1f,
            sparkShare = 0.75f,
            skyBottom = -8f,
            skyRings = 10,
            skySegments = 48,
            hillSegments = 140,
        },
        new() { level = DetailLevel.High },
    };

    public static DetailPreset For(DetailLevel pLevel) => presets[Math.Clamp((int)pLevel, 0, presets.Length - 1)];

    /// <summary>The level's name as the settings file and the scripts write it ("high", "medium", "low").</summary>
    public static string Name(DetailLevel pLevel) => pLevel switch
    {
        DetailLevel.Low => "low",
        DetailLevel.Medium => "medium",
        _ => "high",
    };

    /// <summary>A level by its name, in any case; null for anything else.</summary>
    public static DetailLevel? Parse(string? pName) => pName?.ToLowerInvariant() switch
    {
        "low" => DetailLevel.Low,
        "medium" => DetailLevel.Medium,
        "high" => DetailLevel.High,
        _ => null,
    };
}
