/*
 * Builds a small dojo in a Runtime out of generated meshes and textures, with no asset files.
 * Build makes the whole scene: it sets sky, fog and ambient light, places camera, sun, scenery and
 * two fighters, and last lays out the canvas through Label and Rect. Box and Sphere give meshes
 * one unit across, so a part's scale is its size in world units and one mesh serves many objects.
 * The class keeps no state between calls; what it creates belongs to the Runtime passed in.
 */
using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Desktop;

/// <summary>A small dojo: lit boxes and spheres, a sky, and a menu-like canvas. Used by the window smoke test.</summary>
public static class DemoScene
{
    /// <summary>
    /// Six faces of four vertices each, 24 vertices and 36 indices. Corners are not shared between
    /// faces, because each face needs its own normal for flat shading.
    /// </summary>
    public static Mesh Box(string pName, Rgba pTop, Rgba pBottom)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Rgba>();
        var idx = new List<ushort>();
        // Expects unit vectors with u cross w equal to normal. That makes both triangles run
        // counter-clockwise seen from outside; swapping u and w would turn the face inside out.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var o = normal * 0.5f;
            // Taken before the corners are added, so the indices below point at this face's own
            // four vertices.
            int start = v.Count;
            Vector3[] corners = { o - u * 0.5f - w * 0.5f, o + u * 0.5f - w * 0.5f, o + u * 0.5f + w * 0.5f, o - u * 0.5f + w * 0.5f };
            foreach (var p in corners)
            {
                v.Add(p);
                n.Add(normal);
                // Y runs from -0.5 to 0.5, so the blend runs from 0 (pBottom) to 1 (pTop): the top
                // face is all pTop, and the sides shade from one to the other.
                c.Add(Rgba.Lerp(pBottom, pTop, p.Y + 0.5f));
            }
            idx.AddRange(new[] { (ushort)start, (ushort)(start + 1), (ushort)(start + 2), (ushort)start, (ushort)(start + 2), (ushort)(start + 3) });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, MathUtil.Up);
        Face(-Vector3.UnitX, Vector3.UnitZ, MathUtil.Up);
        Face(MathUtil.Up, Vector3.UnitX, -Vector3.UnitZ);
        Face(-MathUtil.Up, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, MathUtil.Up);
        Face(-Vector3.UnitZ, -Vector3.UnitX, MathUtil.Up);
        return new Mesh(pName, v.ToArray(), n.ToArray(), c.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// A grid of pRings + 1 rows by pSegments + 1 columns; the defaults give 13 * 19 = 247
    /// vertices. Indices are cast to ushort, so the vertex count must stay within 65536 or they
    /// wrap round to wrong vertices.
    /// </summary>
    public static Mesh Sphere(string pName, int pRings = 12, int pSegments = 18)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var c = new List<Rgba>();
        var idx = new List<ushort>();
        for (int r = 0; r <= pRings; r++)
        {
            float phi = MathF.PI * r / pRings;
            // The last column lies at the same place as the first, a full turn on, so the index
            // loop can use s + 1 without wrapping at the seam.
            for (int s = 0; s <= pSegments; s++)
            {
                float th = MathF.Tau * s / pSegments;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // On a unit sphere the point is its own normal; only the position is halved, which
                // gives radius 0.5 to match Box.
                v.Add(p * 0.5f);
                n.Add(p);
                c.Add(Rgba.White);
            }
        }
        for (int r = 0; r < pRings; r++)
            for (int s = 0; s < pSegments; s++)
            {
                // a is a grid corner and b the one a row below: with 18 segments, r = 1 and s = 2
                // give a = 21 and b = 40. At the poles a whole row falls on one point, so one
                // triangle of each pair there has no area and the other closes the cap.
                int a = r * (pSegments + 1) + s, b = a + pSegments + 1;
                idx.AddRange(new[] { (ushort)a, (ushort)(a + 1), (ushort)b, (ushort)(a + 1), (ushort)(b + 1), (ushort)b });
            }
        return new Mesh(pName, v.ToArray(), n.ToArray(), c.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// Position, scale and yaw are local to pParent, or to the scene when it is null. Mesh and
    /// material are assigned by reference, so a change to either shows on the other objects given
    /// the same one.
    /// </summary>
    static GameObject Add(Runtime rt, string pName, Mesh pMesh, Material pMat, Vector3 pPos, Vector3 pScale, Transform? pParent = null, float pYaw = 0f)
    {
        var go = new GameObject(rt, pName, pParent);
        go.transform.localPosition = pPos;
        go.transform.localScale = pScale;
        go.transform.localRotation = MathUtil.Euler(0, pYaw, 0);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = pMesh;
        mr.material = pMat;
        return go;
    }

    /// <summary>
    /// A rounded frame with a gold rim over a dark, slightly see-through fill. The 16-pixel border
    /// is wider than the 12-pixel corner zone, so the rounded corners and the rim lie wholly inside
    /// it.
    /// </summary>
    static Texture Panel()
    {
        const int S = 48;
        var px = new Rgba[S * S];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Distance outside the core square that spans pixels 12 to 35, zero within it.
                // Along a straight side only one of the two is above zero; in a corner both are,
                // which makes the outline round.
                float dx = MathF.Max(MathF.Max(12 - x, x - (S - 13)), 0), dy = MathF.Max(MathF.Max(12 - y, y - (S - 13)), 0);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Softens the outline over one pixel. At the middle of the left side d is 12, so
                // coverage is 0.5; at the corner pixel d is about 17, so it is fully clear.
                float inside = Math.Clamp(12.5f - d, 0f, 1f);
                // On a straight side this takes pixels 0 to 3 (d from 12 down to 9), a rim four
                // pixels wide.
                bool edge = d > 8.5f;
                var col = edge ? new Rgba(236, 196, 120) : Rgba.Lerp(new Rgba(40, 30, 46), new Rgba(22, 18, 30), y / (float)S);
                px[y * S + x] = col.WithAlpha((byte)(inside * (edge ? 255 : 225)));
            }
        return new Texture("panel", S, S, px) { border = 16 };
    }

    static Texture Emblem()
    {
        const int S = 64;
        var px = new Rgba[S * S];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // 31.5 is the middle of pixels 0 to 63, so the disc is symmetric.
                float dx = x - 31.5f, dy = y - 31.5f, d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(31f - d, 0f, 1f);
                var col = d < 22 ? Rgba.Lerp(new Rgba(250, 90, 70), new Rgba(170, 30, 40), y / 64f) : new Rgba(245, 235, 220);
                // Runs after the ring test so that it can paint over the red: a cream bar six
                // pixels wide, columns 29 to 34, kept inside the inner disc.
                if (MathF.Abs(dx) < 3 && d < 22) col = new Rgba(245, 235, 220);
                px[y * S + x] = col.WithAlpha((byte)(a * 255));
            }
        return new Texture("emblem", S, S, px);
    }

    public static Text Label(Runtime rt, Transform pParent, string pText, Vector2 pPos, float pSize, Vector2 pBox, Rgba pColor, TextAnchor pAlign = TextAnchor.Center)
    {
        var go = new GameObject(rt, "Label " + pText, pParent);
        // Sets position, not localPosition, so pPos is a canvas coordinate whatever the parent is.
        // A label under a button is therefore given the button's own coordinates, not zero.
        go.transform.position = new Vector3(pPos, 0);
        var t = go.AddComponent<Text>();
        t.text = pText;
        t.fontSize = pSize;
        t.size = pBox;
        t.color = pColor;
        t.alignment = pAlign;
        return t;
    }

    public static Image Rect(Runtime rt, Transform pParent, string pName, Vector2 pPos, Vector2 pSize, Rgba pColor, float pRound = 0f)
    {
        var go = new GameObject(rt, pName, pParent);
        // Absolute for the same reason as in Label: moving the call under another parent does not
        // shift the rectangle.
        go.transform.position = new Vector3(pPos, 0);
        var img = go.AddComponent<Image>();
        img.size = pSize;
        img.color = pColor;
        img.roundness = pRound;
        return img;
    }

    /// <summary>Builds the demo into the current scene. <paramref name="pRich"/> adds the full menu dressing.</summary>
    public static void Build(Runtime rt, bool pRich)
    {
        rt.Render.skyTop = new Rgba(52, 92, 168);
        rt.Render.skyHorizon = new Rgba(250, 196, 150);
        rt.Render.fogColor = new Rgba(226, 184, 160);
        rt.Render.ambient = new Rgba(110, 104, 124);
        rt.Render.fogDensity = 0.02f;
        rt.Render.skybox.SetFloat("_Rotation", 30f);

        var cam = new GameObject(rt, "Main Camera");
        cam.transform.localPosition = new Vector3(0f, 2.3f, 7.6f);
        // Aims after the position is set, since the direction depends on where the camera stands.
        // It looks slightly down, from height 2.3 to a point at 1.25.
        cam.transform.LookAt(new Vector3(0f, 1.25f, 0f));
        cam.AddComponent<Camera>().fieldOfView = 42f;

        var sun = new GameObject(rt, "Sun");
        // The direction given is about 0.96 long, not 1; normalising makes sure the rotation is a
        // unit quaternion.
        sun.transform.localRotation = Quaternion.Normalize(MathUtil.LookRotation(new Vector3(0.45f, -0.65f, -0.55f), MathUtil.Up));
        sun.AddComponent<Light>().intensity = 1.05f;

        // One box and one sphere mesh are shared by the solid parts below; the slightly grey
        // bottom gives them a soft vertical shade under the material colour.
        var box = Box("box", Rgba.White, new Rgba(200, 200, 200));
        var sphere = Sphere("sphere");
        var sand = new Material("Sand", new Rgba(214, 186, 140)) { glossiness = 0.05f };
        var mat = new Material("Mat", new Rgba(196, 58, 48)) { glossiness = 0.2f };
        var matEdge = new Material("MatEdge", new Rgba(240, 226, 196)) { glossiness = 0.1f };
        var wood = new Material("Wood", new Rgba(120, 62, 40)) { glossiness = 0.3f };
        var torii = new Material("Torii", new Rgba(222, 64, 44)) { glossiness = 0.35f };
        var blue = new Material("Blue", new Rgba(60, 110, 220)) { glossiness = 0.55f };
        var red = new Material("Red", new Rgba(224, 70, 60)) { glossiness = 0.55f };
        var skin = new Material("Skin", new Rgba(240, 200, 160)) { glossiness = 0.3f };
        var belt = new Material("Belt", new Rgba(30, 28, 34)) { glossiness = 0.4f };
        var lantern = new Material("Lantern", new Rgba(255, 200, 120)) { glossiness = 0.2f, emission = 0.6f };

        // Centre -0.1 and thickness 0.2 put the top of the ground at height 0, which the heights
        // below count from.
        Add(rt, "Ground", box, sand, new Vector3(0, -0.1f, -6f), new Vector3(60f, 0.2f, 60f));
        Add(rt, "Mat edge", box, matEdge, new Vector3(0, 0.02f, 0), new Vector3(7.4f, 0.04f, 4.6f));
        // Spans heights 0.03 to 0.07, while the edge piece tops out at 0.04. The mat therefore
        // stands clear of it, with 0.2 of the edge showing on each side and no two top faces at
        // one height.
        Add(rt, "Mat", box, mat, new Vector3(0, 0.05f, 0), new Vector3(7f, 0.04f, 4.2f));

        // torii gate behind the fighters
        Add(rt, "Torii L", box, torii, new Vector3(-3.2f, 2.2f, -5f), new Vector3(0.45f, 4.4f, 0.45f));
        Add(rt, "Torii R", box, torii, new Vector3(3.2f, 2.2f, -5f), new Vector3(0.45f, 4.4f, 0.45f));
        // Spans 4.35 to 4.75 and so sinks 0.05 into the posts, which end at 4.4; the overlap
        // leaves no gap at the joint.
        Add(rt, "Torii top", box, torii, new Vector3(0, 4.55f, -5f), new Vector3(8.4f, 0.4f, 0.7f));
        Add(rt, "Torii cap", box, belt, new Vector3(0, 4.85f, -5f), new Vector3(9.2f, 0.22f, 0.8f));
        Add(rt, "Torii beam", box, torii, new Vector3(0, 3.7f, -5f), new Vector3(7f, 0.26f, 0.35f));

        // Parts hang from one root, so pAt and pYaw place the whole figure, with pAt at the soles.
        // Legs reach from 0 to 0.9, the body from 0.85 to 1.65, and the head starts at 1.65.
        void Fighter(string pName, Vector3 pAt, Material pGi, float pYaw)
        {
            var root = new GameObject(rt, pName);
            root.transform.localPosition = pAt;
            root.transform.localRotation = MathUtil.Euler(0, pYaw, 0);
            var t = root.transform;
            Add(rt, "Leg L", box, pGi, new Vector3(-0.18f, 0.45f, 0), new Vector3(0.26f, 0.9f, 0.3f), t);
            Add(rt, "Leg R", box, pGi, new Vector3(0.18f, 0.45f, 0), new Vector3(0.26f, 0.9f, 0.3f), t);
            Add(rt, "Body", box, pGi, new Vector3(0, 1.25f, 0), new Vector3(0.7f, 0.8f, 0.4f), t);
            // Wider and deeper than the body by 0.04, so it stands out 0.02 on each side instead
            // of sharing the body's faces.
            Add(rt, "Belt", box, belt, new Vector3(0, 0.92f, 0), new Vector3(0.74f, 0.12f, 0.44f), t);
            Add(rt, "Arm L", box, pGi, new Vector3(-0.48f, 1.3f, -0.15f), new Vector3(0.22f, 0.7f, 0.24f), t, 0);
            Add(rt, "Arm R", box, pGi, new Vector3(0.48f, 1.3f, -0.15f), new Vector3(0.22f, 0.7f, 0.24f), t, 0);
            Add(rt, "Head", sphere, skin, new Vector3(0, 1.9f, 0), new Vector3(0.46f, 0.5f, 0.46f), t);
        }
        // Height 0.07 is the top of the mat. The two stand at mirrored x with opposite yaws.
        Fighter("Blue fighter", new Vector3(-1.4f, 0.07f, 0.2f), blue, -70f);
        Fighter("Red fighter", new Vector3(1.4f, 0.07f, 0.2f), red, 70f);

        if (pRich)
        {
            for (int i = 0; i < 6; i++)
            {
                // Gives -9, -5.4, -1.8, 1.8, 5.4 and 9: six posts evenly spaced about the centre.
                float x = -9f + i * 3.6f;
                Add(rt, "Post", box, wood, new Vector3(x, 0.6f, -9f), new Vector3(0.3f, 1.2f, 0.3f));
                Add(rt, "Lantern", sphere, lantern, new Vector3(x, 1.4f, -9f), new Vector3(0.5f, 0.5f, 0.5f));
            }
            Add(rt, "Rock", sphere, new Material("Rock", new Rgba(130, 126, 120)) { glossiness = 0.1f }, new Vector3(-4.6f, 0.3f, -1.5f), new Vector3(1.2f, 0.7f, 1f));
        }

        // ---- UI
        var canvasGo = new GameObject(rt, "Canvas");
        // Placed before any child is made; the children then set absolute positions, so the canvas
        // offset is not added to theirs.
        canvasGo.transform.localPosition = Canvas.Centre;
        canvasGo.AddComponent<Canvas>();
        var ct = canvasGo.transform;

        var title = Label(rt, ct, "DOJO DUEL", new Vector2(960, 930), 132, new Vector2(1400, 160), new Rgba(255, 244, 226));
        title.enabledAt = -10;
        var sub = Label(rt, ct, "Step onto the mat. Bow. Fight.", new Vector2(960, 835), 40, new Vector2(1200, 60), new Rgba(255, 226, 190));
        sub.enabledAt = -10;

        if (pRich)
        {
            var panelTex = Panel();
            // Created before the buttons, which share its area: it covers y from 120 to 540 and
            // they fill 169 to 491, leaving 49 at either end.
            var panel = new GameObject(rt, "Panel", ct);
            panel.transform.position = new Vector3(960, 330, 0);
            var pimg = panel.AddComponent<Image>();
            pimg.sprite = panelTex;
            pimg.size = new Vector2(560, 420);
            string[] names = { "PLAY", "SETTINGS", "QUIT" };
            for (int i = 0; i < names.Length; i++)
            {
                // Centres fall at 445, 330 and 215. With a height of 92 that leaves gaps of 23,
                // and the middle button sits on the panel's centre.
                var b = Rect(rt, ct, "Button " + names[i], new Vector2(960, 445 - i * 115), new Vector2(440, 92), i == 0 ? new Rgba(232, 86, 60) : new Rgba(70, 64, 86), 0.3f);
                var btn = b.gameObject.AddComponent<Button>();
                btn.operation = names[i];
                var l = Label(rt, b.transform, names[i], new Vector2(960, 445 - i * 115), 46, new Vector2(440, 92), Rgba.White);
                l.enabledAt = -10;
            }

            // health bars
            void Bar(float x, string who, float value, TextAnchor align, Rgba col)
            {
                Rect(rt, ct, "Bar bg", new Vector2(x, 1010), new Vector2(620, 40), new Rgba(20, 16, 24, 200), 0.5f);
                // Smaller than its background by 12 by 10, so a dark rim of 6 at the ends and 5
                // above and below stays visible.
                var fill = Rect(rt, ct, "Bar fill", new Vector2(x, 1010), new Vector2(608, 30), col, 0.5f);
                fill.fillMethod = FillMethod.Horizontal;
                // A fraction of the full width from 0 to 1; size stays at 608 whatever the value.
                fill.fillAmount = value;
                var l = Label(rt, ct, who, new Vector2(x, 965), 30, new Vector2(600, 40), new Rgba(255, 240, 220), align);
                l.enabledAt = -10;
            }
            Bar(340, "KENJI  ·  LV 7", 0.82f, TextAnchor.Left, new Rgba(90, 200, 110));
            // 340 and 1580 both lie 620 from the centre line at 960; with the text aligned to
            // opposite sides, the two bars mirror each other.
            Bar(1580, "AKIRA  ·  LV 9", 0.46f, TextAnchor.Right, new Rgba(240, 180, 60));

            var timerBg = Rect(rt, ct, "Timer bg", new Vector2(960, 1010), new Vector2(96, 96), new Rgba(20, 16, 24, 200), 0.5f);
            // Inset by 6 on each side of the 96-unit backing, which leaves a dark ring round the
            // dial.
            var timer = Rect(rt, ct, "Timer", new Vector2(960, 1010), new Vector2(84, 84), new Rgba(255, 214, 120), 0.5f);
            timer.fillMethod = FillMethod.Radial360;
            timer.fillAmount = 0.7f;
            var tl = Label(rt, ct, "42", new Vector2(960, 1010), 40, new Vector2(96, 96), new Rgba(40, 24, 20));
            tl.shadow = false;
            tl.enabledAt = -10;

            var emblem = new GameObject(rt, "Emblem", ct);
            emblem.transform.position = new Vector3(120, 110, 0);
            var e = emblem.AddComponent<Image>();
            e.sprite = Emblem();
            e.size = new Vector2(120, 120);
            var coins = Label(rt, ct, "500 coins", new Vector2(330, 110), 38, new Vector2(260, 60), new Rgba(255, 226, 140), TextAnchor.Left);
            coins.enabledAt = -10;
            var hint = Label(rt, ct, "Arrows / pad to choose  ·  Enter to confirm  ·  F11 full screen", new Vector2(1400, 60), 26, new Vector2(900, 40), new Rgba(255, 255, 255, 190), TextAnchor.Right);
            hint.enabledAt = -10;
        }
        else
        {
            // The plain variant: one box with a caption is enough to put both a shape and text on
            // the canvas.
            var img = Rect(rt, ct, "Box", new Vector2(960, 300), new Vector2(500, 120), new Rgba(232, 86, 60), 0.3f);
            var l = Label(rt, ct, "PLAY", new Vector2(960, 300), 56, new Vector2(500, 120), Rgba.White);
            l.enabledAt = -10;
            _ = img;
        }
    }
}
