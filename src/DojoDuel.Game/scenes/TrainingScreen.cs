using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>
/// Lays out the training room over the match's interface: the lessons down the left side, each with its box to tick,
/// the partner's four ways of sparring and the way out along the top, a line for what just happened, and the panel
/// that shows once every lesson is done.
/// </summary>
public static class TrainingScreen
{
    public static TrainingRoom Build(Runtime rt, HUD pHud, Transform pCanvas)
    {
        var room = pHud.gameObject.AddComponent(new TrainingRoom { mHUD = pHud });
        var root = new GameObject(rt, "TrainingRoom", pCanvas);
        var t = root.transform;

        var list = Ui.Box(t, "Lessons", new Vector2(-690, -20), new Vector2(520, 660), new Rgba(16, 14, 24, 200), 0.06f, false);
        Ui.Label(list.transform, "LESSONS", new Vector2(0, 290), 36, Ui.Gold, TextAnchor.Center, 480);
        for (int i = 0; i < TrainingRoom.LessonCount; i++)
        {
            float y = 225 - i * 56;
            room.lessonBoxes[i] = Ui.Box(list.transform, "Tick" + i, new Vector2(-228, y), new Vector2(30, 30), TrainingRoom.ToDo, 0.3f, false);
            var line = Ui.Label(list.transform, TrainingRoom.Caption((TrainingRoom.Lesson)i), new Vector2(24, y), 23, Ui.Paper, TextAnchor.Left, 440);
            line.size = new Vector2(440, 52);
            room.lessonTexts[i] = line;
        }

        string[] captions = { "STAND", "GUARD", "STRIKE SLOWLY", "SPAR" };
        Ui.Label(t, "PARTNER", new Vector2(-560, 320), 30, Ui.Gold, TextAnchor.Right, 200);
        for (int i = 0; i < captions.Length; i++)
        {
            string mode = TrainingRoom.PartnerNames[i];
            var b = Ui.Button(t, nameof(TrainingRoom.SetPartner), mode, () => room.SetPartner(mode), captions[i],
                new Vector2(-330 + i * 215, 320), new Vector2(200, 62), i == 0 ? TrainingRoom.PartnerOn : TrainingRoom.PartnerOff, 26);
            room.partnerFaces[i] = b.gameObject.GetComponent<Image>();
        }
        Ui.Button(t, nameof(TrainingRoom.HideTraining), null, room.HideTraining, "LEAVE", new Vector2(560, 320), new Vector2(180, 62), new Rgba(70, 60, 70), 28);

        room.message = Ui.Label(t, "", new Vector2(0, 235), 36, Ui.Gold, TextAnchor.Center, 1000);

        var ready = Ui.Box(t, "Ready", new Vector2(0, 60), new Vector2(720, 230), new Rgba(16, 14, 24, 225), 0.1f, true);
        Ui.Label(ready.transform, "Ready for a real fight", new Vector2(0, 50), 46, Ui.Paper, TextAnchor.Center, 680);
        Ui.Button(ready.transform, nameof(TrainingRoom.GoToFights), null, room.GoToFights, "CHOOSE A FIGHT", new Vector2(0, -50), new Vector2(380, 90), Ui.Crimson, 36);
        room.readyPanel = ready.gameObject;
        ready.gameObject.SetActive(false);
        return room;
    }
}
