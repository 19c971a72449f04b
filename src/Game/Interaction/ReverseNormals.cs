namespace LittleBaker.Game.Interaction;

/// <summary>Turns its mesh inside out once, so its faces show and are lit from the other side.</summary>
public sealed class ReverseNormals : Behaviour
{
    protected override void OnStart()
    {
        var mesh = Owner.Mesh;
        if (mesh == null) return;

        var normals = mesh.GetNormals();
        for (int i = 0; i < normals.Length; i++) normals[i] = -normals[i];
        mesh.SetNormals(normals);

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < triangles.Length; i += 3)
                (triangles[i], triangles[i + 1]) = (triangles[i + 1], triangles[i]);
            mesh.SetTriangles(triangles, s);
        }

        // Collisions must meet the same faces that are drawn.
        if (Owner.MeshCollider is { } collider) collider.SharedMesh = mesh;
    }
}
