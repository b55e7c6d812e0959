using System.Numerics;

namespace DojoDuel.Engine;

/// <summary>Triangles with normals and per-vertex colours. The host uploads it once and keeps the handle.</summary>
public sealed class Mesh(string pName, Vector3[] pVertices, Vector3[] pNormals, Rgba[] pColors, ushort[] pIndices)
{
    public readonly string name = pName;
    public readonly Vector3[] vertices = pVertices;
    public readonly Vector3[] normals = pNormals;
    public readonly Rgba[] colors = pColors;
    public readonly ushort[] indices = pIndices;
    /// <summary>Texture coordinates, one per vertex, for meshes drawn with a textured material; null otherwise.</summary>
    public Vector2[]? uvs;
    public object? backendHandle;

    public int triangleCount => indices.Length / 3;
}
