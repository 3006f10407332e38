namespace Brazenwings.Content;

/// <summary>Plain meshes of the flight scene: the sea plane and coloured boxes.</summary>
internal static class Meshes
{
    internal static Mesh Plane(float size, int cells)
    {
        var mesh = new Mesh { name = "plane" };
        int side = cells + 1;
        var v = new Vector3[side * side];
        var n = new Vector3[side * side];
        var uv = new Vector2[side * side];
        for (int r = 0; r < side; r++)
            for (int c = 0; c < side; c++)
            {
                v[r * side + c] = new Vector3((c / (float)cells - 0.5f) * size, 0f, (r / (float)cells - 0.5f) * size);
                n[r * side + c] = Vector3.up;
                uv[r * side + c] = new Vector2(c * 40f / cells, r * 40f / cells);
            }
        var t = new List<int>();
        for (int r = 0; r < cells; r++)
            for (int c = 0; c < cells; c++)
            {
                int bl = r * side + c, br = bl + 1, tl = bl + side, tr = tl + 1;
                t.AddRange([bl, tl, tr, bl, tr, br]);
            }
        mesh.vertices = v;
        mesh.normals = n;
        mesh.uv = uv;
        mesh.triangles = [.. t];
        return mesh;
    }

    internal static Mesh Box(Vector3 size, Color color)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            int b = verts.Count;
            var c = Vector3.Scale(normal, h);
            var du = Vector3.Scale(u, h);
            var dv = Vector3.Scale(v, h);
            verts.AddRange([c - du - dv, c - du + dv, c + du + dv, c + du - dv]);
            norms.AddRange([normal, normal, normal, normal]);
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.forward, -Vector3.right, Vector3.up);
        Face(-Vector3.forward, Vector3.right, Vector3.up);
        Face(Vector3.right, Vector3.forward, Vector3.up);
        Face(-Vector3.right, -Vector3.forward, Vector3.up);
        Face(Vector3.up, Vector3.right, Vector3.forward);
        Face(-Vector3.up, Vector3.right, -Vector3.forward);
        var mesh = new Mesh { name = "box" };
        mesh.vertices = [.. verts];
        mesh.normals = [.. norms];
        mesh.colors = Enumerable.Repeat(color, verts.Count).ToArray();
        mesh.triangles = [.. tris];
        return mesh;
    }
}
