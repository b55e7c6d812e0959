namespace DojoDuel.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    /// <summary>
    /// A lighter version of <see cref="mesh"/>, drawn instead while the camera is farther away than
    /// <see cref="farDistance"/>; null to draw the full mesh at every distance.
    /// </summary>
    public Mesh? farMesh;
    /// <summary>
    /// Metres from the camera beyond which <see cref="farMesh"/> is drawn, for a view 60 degrees high in a window 720
    /// pixels high; a renderer scales it with its real view, so the switch happens at the same size on screen.
    /// </summary>
    public float farDistance = float.PositiveInfinity;
    /// <summary>
    /// Lighter still: drawn instead beyond <see cref="distantDistance"/> (measured as <see cref="farDistance"/> is),
    /// where the window's detail asks for it (see <see cref="DisplaySettings.distantMeshReach"/>); null for none.
    /// </summary>
    public Mesh? distantMesh;
    public float distantDistance = float.PositiveInfinity;
    public Material? material;
    public bool castShadow = true;
    /// <summary>Drawn after everything solid, blended by its alpha and without hiding what lies behind it (trails, dust).</summary>
    public bool transparent;
    /// <summary>
    /// How solid it is drawn, 0 to 1: below 1 it is drawn see-through over the solid things, at 0 not at all (scenery
    /// that gives way to the camera). Static scenery is baked per static root, so it fades a root at a time: at the
    /// lowest opacity of the root's renderers.
    /// </summary>
    public float opacity = 1f;

    /// <summary>Whatever the window's renderer keeps for this renderer (that it has seen it).</summary>
    public object? backendHandle;

    /// <summary>The outermost static object above this renderer (its scenery is baked once), or null when it moves.</summary>
    public GameObject? staticRoot { get; private set; }

    protected internal override bool WantsUpdates => false;

    internal override void Register(Registries pRegistries)
    {
        staticRoot = null;
        for (Transform? t = transform; t != null; t = t.parent)
            if (t.gameObject.isStatic) staticRoot = t.gameObject;
        pRegistries.renderers.Add(this);
    }

    internal override void Unregister(Registries pRegistries) => pRegistries.renderers.Remove(this);
}
