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

        // Down the left, clear of the portrait above and the movement pad below.
        var list = Ui.Box(t, "Lessons", new Vector2(-670, 105), new Vector2(580, 470), new Rgba(16, 14, 24, 200), 0.06f, false);
        Ui.Label(list.transform, "LESSONS", new Vector2(-130, 205), 32, Ui.Gold, TextAnchor.Center, 300);
        Ui.Button(list.transform, nameof(TrainingRoom.HideTraining), null, room.HideTraining, "LEAVE", new Vector2(195, 205), new Vector2(150, 50), new Rgba(70, 60, 70), 24);
        for (int i = 0; i < TrainingRoom.LessonCount; i++)
        {
            float y = 150 - i * 40;
            room.lessonBoxes[i] = Ui.Box(list.transform, "Tick" + i, new Vector2(-262, y), new Vector2(24, 24), TrainingRoom.ToDo, 0.3f, false);
            var line = Ui.Label(list.transform, TrainingRoom.Caption((TrainingRoom.Lesson)i), new Vector2(12, y), 20, Ui.Paper, TextAnchor.Left, 510);
            line.size = new Vector2(510, 38);
            room.lessonTexts[i] = line;
        }

        // The partner's ways along the top, under the bars and the buttons in the corner.
        string[] captions = { "STAND", "GUARD", "STRIKE SLOWLY", "SPAR" };
        Ui.Label(t, "PARTNER", new Vector2(-300, 255), 28, Ui.Gold, TextAnchor.Right, 130);
        for (int i = 0; i < captions.Length; i++)
        {
            string mode = TrainingRoom.PartnerNames[i];
            var b = Ui.Button(t, nameof(TrainingRoom.SetPartner), mode, () => room.SetPartner(mode), captions[i],
                new Vector2(-120 + i * 210, 255), new Vector2(200, 60), i == 0 ? TrainingRoom.PartnerOn : TrainingRoom.PartnerOff, 24);
            room.partnerFaces[i] = b.gameObject.GetComponent<Image>();
        }

        room.message = Ui.Label(t, "", new Vector2(190, 170), 34, Ui.Gold, TextAnchor.Center, 1000);

        // Above the fight's own marks (the lock-on marker is made on the match's canvas as the player locks on).
        var over = Ui.Canvas(rt, "TrainingReadyCanvas", 2);
        var ready = Ui.Box(over.transform, "Ready", new Vector2(0, 60), new Vector2(720, 230), new Rgba(16, 14, 24, 225), 0.1f, true);
        Ui.Label(ready.transform, "Ready for a real fight", new Vector2(0, 50), 46, Ui.Paper, TextAnchor.Center, 680);
        Ui.Button(ready.transform, nameof(TrainingRoom.GoToFights), null, room.GoToFights, "CHOOSE A FIGHT", new Vector2(0, -50), new Vector2(380, 90), Ui.Crimson, 36);
        room.readyPanel = ready.gameObject;
        ready.gameObject.SetActive(false);
        return room;
    }
}
