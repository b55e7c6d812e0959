using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.Game.Scenes;

/// <summary>Small helpers for laying out menus on the reference canvas (positions relative to the parent's centre).</summary>
public static class Ui
{
    public static readonly Rgba Ink = new(24, 20, 28);
    public static readonly Rgba Paper = new(246, 236, 214);
    public static readonly Rgba Gold = new(246, 196, 82);
    public static readonly Rgba Crimson = new(186, 38, 44);
    public static readonly Rgba Indigo = new(52, 56, 128);
    public static readonly Rgba PanelDark = new(20, 18, 30, 210);

    public static GameObject Canvas(Runtime rt, string pName, int pOrder)
    {
        var go = new GameObject(rt, pName);
        go.transform.localPosition = Engine.Canvas.Centre;
        go.AddComponent<Canvas>().sortingOrder = pOrder;
        return go;
    }

    /// <summary>A full-screen, see-through group that slides in from a random edge whenever it is switched on.</summary>
    public static GameObject Panel(Runtime rt, Transform pParent, string pName, bool pActive)
    {
        var go = new GameObject(rt, pName, pParent);
        go.AddComponent<DialogAnimation>();
        go.SetActive(pActive);
        return go;
    }

    public static Image Box(Transform pParent, string pName, Vector2 pPos, Vector2 pSize, Rgba pColor, float pRoundness = 0.25f, bool pBlocks = true) =>
        UiBuilder.Box(pParent, pName, pPos, pSize, pColor, pRoundness, pBlocks);

    public static Image Picture(Transform pParent, string pName, Texture pTexture, Vector2 pPos, Vector2 pSize)
    {
        var img = UiBuilder.Box(pParent, pName, pPos, pSize, Rgba.White, 0f, false);
        img.sprite = pTexture;
        return img;
    }

    public static Text Label(Transform pParent, string pText, Vector2 pPos, float pFontSize, Rgba pColor,
        TextAnchor pAlign = TextAnchor.Center, float pWidth = 800f) =>
        UiBuilder.Label(pParent, pText, pPos, pFontSize, pColor, pWidth, pAlign);

    /// <summary>A rounded button with a caption, bound to one operation of the scene.</summary>
    public static Button Button(Transform pParent, string pOperation, string? pArgument, Action pAction, string pCaption,
        Vector2 pPos, Vector2 pSize, Rgba pColor, float pFontSize = 44f, Rgba? pTextColor = null) =>
        UiBuilder.Button(pParent, pOperation, pArgument, pAction, pCaption, pPos, pSize, pColor, pFontSize, pTextColor ?? Paper, 20);

    /// <summary>The caption under a button (its first label).</summary>
    public static Text? Caption(Button pButton) => pButton.transform.childCount > 0 ? pButton.transform.GetChild(0).gameObject.GetComponent<Text>() : null;
}
