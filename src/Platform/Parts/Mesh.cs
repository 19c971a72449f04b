using System.Numerics;

namespace LittleBaker.Platform.Parts;

/// <summary>Vertices, normals and sub-mesh triangle lists. Getters hand out copies; changes take
/// effect when stored back, as with any mesh API.</summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private readonly List<int[]> subMeshes = new();

    public int SubMeshCount => subMeshes.Count;

    public Vector3[] GetVertices() => (Vector3[])vertices.Clone();
    public void SetVertices(Vector3[] v) => vertices = (Vector3[])v.Clone();
    public Vector3[] GetNormals() => (Vector3[])normals.Clone();
    public void SetNormals(Vector3[] n) => normals = (Vector3[])n.Clone();

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[subMesh].Clone();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        while (subMeshes.Count <= subMesh) subMeshes.Add(Array.Empty<int>());
        subMeshes[subMesh] = (int[])triangles.Clone();
    }
}

/// <summary>A collider shaped by a mesh (kept for scripts that hand it a mesh; not used for hits).</summary>
public sealed class MeshCollider
{
    public Mesh? SharedMesh { get; set; }
}
