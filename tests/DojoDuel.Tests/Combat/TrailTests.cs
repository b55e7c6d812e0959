using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game;

namespace DojoDuel.Tests.Combat;

/// <summary>The thrown weapon's streak as drawn frames see it: shown from its second place, never longer than it may be, fading to its tail.</summary>
public sealed class TrailTests
{
    [Fact]
    public void AStreakShowsFromItsSecondPlaceKeepsItsLengthAndFadesToItsTail()
    {
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 1 }) { drawsFrames = true };
        FlightTrail? trail = null;
        rt.Scenes.Add(SceneDefinition.Simple("Throw", r =>
        {
            var star = new GameObject(r, "Star");
            trail = star.AddComponent<FlightTrail>();
            trail.Build(star.transform);
        }));
        rt.Scenes.LoadSceneImmediate(0);
        var star = trail!.transform;
        var piece = star.Find("Trail")!.gameObject.GetComponent<MeshRenderer>()!;

        rt.Step(1f / 60f);
        Assert.False(piece.enabled);
        // Far faster than the streak is long: each frame moves a whole unit.
        for (int i = 1; i <= 6; i++)
        {
            star.position = new Vector3(i, 1f, 0f);
            rt.Step(1f / 60f);
            Assert.True(piece.enabled);
        }
        var v = piece.mesh!.vertices;
        var head = Vector3.Lerp(v[0], v[1], 0.5f);
        var tail = Vector3.Lerp(v[^4], v[^3], 0.5f);
        Assert.InRange(Vector3.Distance(head, tail), 3.1f, trail.maxLength + 1e-3f);
        var c = piece.mesh.colors;
        Assert.True(c[0].a > c[8].a && c[8].a > c[^1].a, "brightest at the weapon, gone at the tail");
        // Held still (a stopped game), the streak stays as it is.
        var before = (Vector3[])v.Clone();
        rt.Time.timeScale = 0f;
        rt.Step(1f / 60f);
        Assert.Equal(before, piece.mesh.vertices);
    }
}
