namespace Brazenwings.Content;

/// <summary>Small procedural meshes for the flight scene and the desktop's check scenes, wound clockwise seen from outside.</summary>
public static class Meshes
{
    /// <summary>A flat square grid at height 0 facing up; its texture repeats <paramref name="uvTiles"/> times across.</summary>
    public static Mesh Plane(float size, int cells, float uvTiles = 1f)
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
                uv[r * side + c] = new Vector2(c * uvTiles / cells, r * uvTiles / cells);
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

    /// <summary>An upright quad facing -Z (towards a camera behind it looking along +Z).</summary>
    public static Mesh Quad(float width, float height)
    {
        float w = width / 2f, h = height / 2f;
        var mesh = new Mesh { name = "quad" };
        mesh.vertices = [new(-w, -h, 0f), new(-w, h, 0f), new(w, h, 0f), new(w, -h, 0f)];
        mesh.normals = [-Vector3.forward, -Vector3.forward, -Vector3.forward, -Vector3.forward];
        mesh.uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    public static Mesh Box(Vector3 size, Color color)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            // Corners seen from outside: bottom-left, top-left, top-right, bottom-right; clockwise.
            int b = verts.Count;
            var c = Vector3.Scale(normal, h);
            var du = Vector3.Scale(u, h);
            var dv = Vector3.Scale(v, h);
            verts.AddRange([c - du - dv, c - du + dv, c + du + dv, c + du - dv]);
            norms.AddRange([normal, normal, normal, normal]);
            uvs.AddRange([new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)]);
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        // For each face, u is "right" and v is "up" as seen from outside in a left-handed frame.
        Face(Vector3.forward, -Vector3.right, Vector3.up);
        Face(-Vector3.forward, Vector3.right, Vector3.up);
        Face(Vector3.right, Vector3.forward, Vector3.up);
        Face(-Vector3.right, -Vector3.forward, Vector3.up);
        Face(Vector3.up, Vector3.right, Vector3.forward);
        Face(-Vector3.up, Vector3.right, -Vector3.forward);
        var mesh = new Mesh { name = "box" };
        mesh.vertices = [.. verts];
        mesh.normals = [.. norms];
        mesh.uv = [.. uvs];
        mesh.colors = Enumerable.Repeat(color, verts.Count).ToArray();
        mesh.triangles = [.. tris];
        return mesh;
    }
}
