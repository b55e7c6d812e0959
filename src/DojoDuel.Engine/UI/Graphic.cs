using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>A drawable user-interface element: a size around its object's position, a tint, and hit testing.</summary>
public abstract class Graphic : Component
{
    public Vector2 size = new(100, 100);
    public Rgba color = Rgba.White;
    /// <summary>Whether the element catches the pointer (and so blocks what lies under it).</summary>
    public bool raycastTarget = true;

    protected internal override bool WantsUpdates => false;

    /// <summary>Centre on the reference canvas, y up.</summary>
    public Vector2 canvasCentre
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 canvasScale
    {
        get
        {
            var s = Vector2.One;
            for (var t = transform; t != null; t = t.parent) s *= new Vector2(t.localScale.X, t.localScale.Y);
            return s;
        }
    }

    public bool Contains(Vector2 pCanvasPointUp)
    {
        var c = canvasCentre;
        var half = size * canvasScale * 0.5f;
        return pCanvasPointUp.X >= c.X - half.X && pCanvasPointUp.X <= c.X + half.X
            && pCanvasPointUp.Y >= c.Y - half.Y && pCanvasPointUp.Y <= c.Y + half.Y;
    }
}
