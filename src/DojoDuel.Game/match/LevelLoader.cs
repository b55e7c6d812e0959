using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game;

/// <summary>
/// The match's set-up, on the HUD's object: from the run state's team, fight type and picked fighters it makes the
/// opponents (one, two or three different ones, drawn at random), the two friends of the many-against-many fight, and
/// last the user's own fighter, whose transform it hands to the HUD. Friend help brings more friends during the match.
/// </summary>
public sealed class LevelLoader : Component
{
    public ObjectTemplate?[] teamA = new ObjectTemplate?[GameContants.Total_Players_In_TeamA];
    public ObjectTemplate?[] teamB = new ObjectTemplate?[GameContants.Total_Players_In_TeamB];
    public ObjectTemplate?[] teamAFriends = new ObjectTemplate?[GameContants.Total_Players_In_TeamA];
    public ObjectTemplate?[] teamBFriends = new ObjectTemplate?[GameContants.Total_Players_In_TeamB];
    public ObjectTemplate?[] teamAEnemies = new ObjectTemplate?[GameContants.Total_Players_In_TeamA];
    public ObjectTemplate?[] teamBEnemies = new ObjectTemplate?[GameContants.Total_Players_In_TeamB];
    public Vector3[] currentPlayersPosition = new Vector3[3];
    public Vector3[] opponentPlayersPosition = new Vector3[3];
    public HUD? mHUD;
    /// <summary>
    /// The dungeon's layout: its opponents wait in the scene behind the gate, so set-up brings in only the user's
    /// fighter (friend help still works as in the duel).
    /// </summary>
    public bool isDungeonMatch;

    public const float PlayerSideYaw = -135f;
    public const float OpponentYaw = 45f;
    /// <summary>Not one of the three fight types: set-up makes no opponents and no friends for it.</summary>
    const GameContants.FightType NoOpponents = (GameContants.FightType)(-1);

    protected override bool WantsUpdates => false;

    protected override void Start()
    {
        mHUD ??= GetComponent<HUD>();
        CheckPicks();
        if (runtime.session.currentTeam == 0) LoadTeamForFighting(teamA, teamBEnemies, teamAFriends);
        else LoadTeamForFighting(teamB, teamAEnemies, teamBFriends);
    }

    /// <summary>An index 0 to 4, drawn the way every random pick of the match is drawn.</summary>
    int Draw() => runtime.Random.Range(0, 100000) % 5;

    static bool Valid(int pId) => pId is >= 0 and < 5;

    /// <summary>
    /// The match opened without the menu's picks (directly, by autoplay or a test): the entries this fight type needs
    /// get valid, distinct fighters, drawn like any other pick, and the log says so.
    /// </summary>
    void CheckPicks()
    {
        var ids = runtime.session.selectedPlayerIDs;
        int needed = runtime.session.currentFightType == GameContants.FightType.MANAY_TO_MANY ? 3 : 1;
        for (int k = 0; k < needed && k < ids.Length; k++)
        {
            if (Valid(ids[k]) && !TakenBefore(ids, k, ids[k])) continue;
            int pick = Draw();
            while (TakenBefore(ids, k, pick)) pick = Draw();
            runtime.Log.Log($"Match set-up: no fighter picked for entry {k}; fighter {pick} fights");
            ids[k] = pick;
        }
    }

    static bool TakenBefore(int[] ids, int k, int pId)
    {
        for (int i = 0; i < k; i++) if (ids[i] == pId) return true;
        return false;
    }

    GameObject? Spawn(ObjectTemplate?[] pFrom, int pIndex, Vector3 pAt, float pYaw)
    {
        if (pIndex < 0 || pIndex >= pFrom.Length || pFrom[pIndex] is not { } template)
        {
            runtime.Log.Log($"Match set-up: no fighter template at {pIndex}");
            return null;
        }
        return template.Instantiate(runtime, pAt, Quaternion.CreateFromAxisAngle(MathUtil.Up, pYaw * MathUtil.Deg2Rad));
    }

    public void LoadTeamForFighting(ObjectTemplate?[] pPlayerTeam, ObjectTemplate?[] pOpponentTeam, ObjectTemplate?[] pFriendTeam)
    {
        var ids = runtime.session.selectedPlayerIDs;
        string rivals = "", friends = "";
        switch (isDungeonMatch ? NoOpponents : runtime.session.currentFightType)
        {
            case GameContants.FightType.ONE_TO_ONE:
                {
                    int a = Draw();
                    rivals = Named(Spawn(pOpponentTeam, a, opponentPlayersPosition[0], OpponentYaw), rivals);
                    break;
                }
            case GameContants.FightType.ONE_TO_MANY:
                {
                    int a = Draw();
                    rivals = Named(Spawn(pOpponentTeam, a, opponentPlayersPosition[0], OpponentYaw), rivals);
                    int b = Draw();
                    while (b == a) b = Draw();
                    rivals = Named(Spawn(pOpponentTeam, b, opponentPlayersPosition[1], OpponentYaw), rivals);
                    break;
                }
            case GameContants.FightType.MANAY_TO_MANY:
                {
                    int a = Draw();
                    rivals = Named(Spawn(pOpponentTeam, a, opponentPlayersPosition[0], OpponentYaw), rivals);
                    int b = Draw();
                    while (b == a) b = Draw();
                    rivals = Named(Spawn(pOpponentTeam, b, opponentPlayersPosition[1], OpponentYaw), rivals);
                    int c = Draw();
                    while (c == a || c == b) c = Draw();
                    rivals = Named(Spawn(pOpponentTeam, c, opponentPlayersPosition[2], OpponentYaw), rivals);
                    friends = Named(Spawn(pFriendTeam, ids[1], currentPlayersPosition[1], PlayerSideYaw), friends);
                    friends = Named(Spawn(pFriendTeam, ids[2], currentPlayersPosition[2], PlayerSideYaw), friends);
                    break;
                }
        }
        var user = Spawn(pPlayerTeam, ids[0], currentPlayersPosition[0], PlayerSideYaw);
        if (mHUD != null && user != null) mHUD.mPlayer = user.transform;
        // Who fights whom, for anyone comparing runs from outside.
        if (user != null && rivals.Length > 0)
            runtime.Log.Log($"Match set-up: {user.name}{(friends.Length > 0 ? " with " + friends : "")} against {rivals}");
    }

    static string Named(GameObject? pFighter, string pList) =>
        pFighter == null ? pList : pList.Length == 0 ? pFighter.name : pList + ", " + pFighter.name;

    /// <summary>Friend help paid: the friends of the current team join.</summary>
    public void CreateNewFriend() =>
        LoadExtraFriendForFighting(runtime.session.currentTeam != 0 ? teamBFriends : teamAFriends);

    public void LoadExtraFriendForFighting(ObjectTemplate?[] pFriendTeam)
    {
        var ids = runtime.session.selectedPlayerIDs;
        switch (runtime.session.currentFightType)
        {
            case GameContants.FightType.ONE_TO_ONE:
            case GameContants.FightType.ONE_TO_MANY:
                ids[1] = Draw();
                Spawn(pFriendTeam, ids[1], currentPlayersPosition[1], PlayerSideYaw);
                break;
            case GameContants.FightType.MANAY_TO_MANY:
                Spawn(pFriendTeam, ids[1], currentPlayersPosition[1], PlayerSideYaw);
                Spawn(pFriendTeam, ids[2], currentPlayersPosition[2], PlayerSideYaw);
                break;
        }
    }
}
