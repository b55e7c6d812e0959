using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game.Content;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// Builds the match scene. Until the fight itself is in, it is the arena with the picked fighters on show,
/// a slowly orbiting camera, and the way home (the back key).
/// </summary>
public static class MatchScene
{
    public static IEnumerable<float> Build(Runtime rt)
    {
        DojoLook.Apply(rt, new Vector3(-0.4f, -0.85f, -0.35f));
        yield return 0.1f;
        ArenaBuilder.BuildDojo(rt, null);
        yield return 0.4f;
        int team = GameContants.currentTeam == 0 ? 0 : 1;
        var ids = GameContants.selectedPlayerIDs;
        for (int k = 0; k < ids.Length; k++)
        {
            if (ids[k] < 0 || ids[k] > 4) continue;
            var f = FighterModelFactory.Build(rt, team, ids[k], null);
            f.transform.localPosition = new Vector3(-1.6f - k * 0.9f, 0, -1.6f + k * 0.9f);
            f.transform.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, -135f * MathUtil.Deg2Rad);
            yield return 0.5f + k * 0.1f;
        }
        // Yaw -135 for the player's side and 45 for the rivals: the two sides face each other along the diagonal.
        var rival = FighterModelFactory.Build(rt, 1 - team, Math.Clamp(ids[0], 0, 4), null);
        rival.transform.localPosition = new Vector3(1.6f, 0, 1.6f);
        rival.transform.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, 45f * MathUtil.Deg2Rad);
        var camGo = new GameObject(rt, "Main Camera");
        camGo.AddComponent<Camera>().fieldOfView = 50f;
        camGo.AddComponent<ArenaPreview>();
        var canvas = Ui.Canvas(rt, "MatchCanvas", 0);
        var band = Ui.Box(canvas.transform, "Hint", new Vector2(0, -480), new Vector2(900, 80), Ui.PanelDark, 0.5f, false);
        Ui.Label(band.transform, "ESC  RETURN TO THE MENU", Vector2.Zero, 34, Ui.Paper, TextAnchor.Center, 880);
        yield return 1f;
    }
}
