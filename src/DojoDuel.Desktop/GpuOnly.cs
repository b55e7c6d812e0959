using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace DojoDuel.Desktop;

/// <summary>
/// Frees the main-memory copy of a mesh once the graphics card has it: drawing reads only its buffers. The indices
/// stay: whether they are there is how the library tells an indexed mesh from a plain one when it draws.
/// </summary>
static unsafe class GpuOnly
{
    public static void Upload(ref RMesh m, bool pDynamic = false)
    {
        Raylib.UploadMesh(ref m, pDynamic);
        Free(ref m.Vertices);
        Free(ref m.Normals);
        Free(ref m.Tangents);
        Free(ref m.TexCoords);
        Free(ref m.TexCoords2);
        Free(ref m.Colors);
    }

    static void Free<T>(ref T* p) where T : unmanaged
    {
        if (p == null) return;
        Raylib.MemFree(p);
        p = null;
    }
}
