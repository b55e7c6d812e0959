/*
 * Creates each widget as a new GameObject in the parent's own runtime and returns its main
 * component, so the caller can adjust it further. Button is stacked from the other two: Box makes
 * the image that takes the clicks, the Button component is bound on that same object, and Label
 * hangs the caption under it as a child. No state is kept between calls.
 */
using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>Builders for the common widgets; positions are relative to the parent's centre on the reference canvas.</summary>
public static class UiBuilder
{
    public static Image Box(Transform pParent, string pName, Vector2 pPos, Vector2 pSize, Rgba pColor, float pRoundness, bool pBlocks)
    {
        var go = new GameObject(pParent.gameObject.runtime, pName, pParent);
        go.transform.localPosition = new Vector3(pPos, 0);
        var img = go.AddComponent<Image>();
        img.size = pSize;
        img.color = pColor;
        img.roundness = pRoundness;
        img.raycastTarget = pBlocks;
        return img;
    }

    public static Text Label(Transform pParent, string pText, Vector2 pPos, float pFontSize, Rgba pColor, float pWidth, TextAnchor pAlign)
    {
        var go = new GameObject(pParent.gameObject.runtime, "Label", pParent);
        go.transform.localPosition = new Vector3(pPos, 0);
        var t = go.AddComponent<Text>();
        t.text = pText;
        t.fontSize = pFontSize;
        t.color = pColor;
        t.alignment = pAlign;
        // The height follows the font size, leaving room for one line: size 40 gives a box 52
        // high.
        t.size = new Vector2(pWidth, pFontSize * 1.3f);
        return t;
    }

    /// <summary>A rounded button with a centred caption, bound to one operation (and its argument, if any).</summary>
    public static Button Button(Transform pParent, string pOperation, string? pArgument, Action pAction, string pCaption,
        Vector2 pPos, Vector2 pSize, Rgba pColor, float pFontSize, Rgba pTextColor, float pCaptionMargin)
    {
        var img = Box(pParent, pArgument == null ? pOperation : $"{pOperation}({pArgument})", pPos, pSize, pColor, 0.3f, true);
        var b = img.gameObject.AddComponent<Button>();
        b.Bind(pOperation, pAction, pArgument);
        // The margin is the total for both sides: a button 200 wide with margin 40 gets a centred
        // label 160 wide, 20 free at each end.
        Label(img.transform, pCaption, Vector2.Zero, pFontSize, pTextColor, pSize.X - pCaptionMargin, TextAnchor.Center);
        return b;
    }
}
