namespace DojoDuel.Engine;

/// <summary>
/// How to build one scene of the scene list. The builder creates the scene's objects and yields between
/// chunks of work; a background load runs one chunk per frame, so a big scene spreads over several frames.
/// Each yielded value is the progress reached so far (0 to 1).
/// </summary>
public sealed class SceneDefinition(string pName, Func<Runtime, IEnumerable<float>> pBuild)
{
    public readonly string name = pName;
    public readonly Func<Runtime, IEnumerable<float>> build = pBuild;

    /// <summary>A builder that does all its work in one go.</summary>
    public static SceneDefinition Simple(string pName, Action<Runtime> pBuild) =>
        new(pName, rt => Once(rt, pBuild));

    static IEnumerable<float> Once(Runtime rt, Action<Runtime> pBuild)
    {
        pBuild(rt);
        yield return 1f;
    }
}
