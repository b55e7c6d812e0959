using System.Numerics;

namespace DojoDuel.Desktop;

/// <summary>What the renderer keeps for an uploaded mesh (in the engine mesh's backend handle).</summary>
sealed class GpuMesh
{
    /// <summary>Triangle indices, wound counter-clockwise (flipped at upload when the mesh was authored the other way).</summary>
    public ushort[] indices = Array.Empty<ushort>();
    public Vector3 boundsMin;
    public Vector3 boundsMax;
}
