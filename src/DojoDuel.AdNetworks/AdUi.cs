/*
 * Wraps the shared UiBuilder so that both ad overlays get their canvases, boxes, captions and
 * buttons with one palette. An overlay first asks for a canvas, then hangs widgets on its
 * transform or on another widget's transform. Show is the runtime half: overlays call it to switch
 * finished widgets on and off.
 */
using System.Numerics;
using DojoDuel.Engine;

namespace DojoDuel.AdNetworks;

/// <summary>The few widget builders the overlays are made of; positions are relative to the parent's centre.</summary>
internal static class AdUi
{
    internal static readonly Rgba Paper = new(250, 246, 236);
    internal static readonly Rgba Gold = new(255, 204, 64);
    internal static readonly Rgba Ink = new(20, 20, 26);

    /// <summary>A canvas on its own root object that survives every scene change.</summary>
    internal static GameObject Canvas(Runtime rt, string pName, int pOrder, bool pModal)
    {
        var go = new GameObject(rt, pName);
        GameObject.KeepAcrossSceneLoads(go);
        // With the root at the canvas centre, child positions count from the middle of the screen:
        // (0, 485) lies near the top edge.
        go.transform.localPosition = Engine.Canvas.Centre;
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = pOrder;
        c.modal = pModal;
        return go;
    }

    internal static Image Box(Transform pParent, string pName, Vector2 pPos, Vector2 pSize, Rgba pColor, float pRoundness = 0.2f, bool pBlocks = false) =>
        UiBuilder.Box(pParent, pName, pPos, pSize, pColor, pRoundness, pBlocks);

    internal static Text Label(Transform pParent, string pText, Vector2 pPos, float pFontSize, Rgba pColor, float pWidth, TextAnchor pAlign = TextAnchor.Center) =>
        UiBuilder.Label(pParent, pText, pPos, pFontSize, pColor, pWidth, pAlign);

    internal static Button Button(Transform pParent, string pOperation, string pCaption, Vector2 pPos, Vector2 pSize, Rgba pColor, float pFontSize, Action pAction) =>
        UiBuilder.Button(pParent, pOperation, null, pAction, pCaption, pPos, pSize, pColor, pFontSize, Paper, 16);

    /// <summary>
    /// Switches the part's whole game object, children included. A null part is ignored, and an
    /// unchanged state causes no SetActive call, so it can be called on each frame.
    /// </summary>
    internal static void Show(Component? pPart, bool pValue)
    {
        if (pPart != null && pPart.gameObject.activeSelf != pValue) pPart.gameObject.SetActive(pValue);
    }
}
