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

/// <summary>
/// A plain airframe template for every aircraft id that has none of its own yet: fuselage, wings and tail
/// as boxes, with the named parts the level looks for.
/// </summary>
internal static class StandInAircraft
{
    internal static void RegisterMissing()
    {
        foreach (var item in Brazenwings.Game.AircraftItem.CreateTable())
        {
            var path = "Aircrafts/" + item.ID + "/Aircraft";
            if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, () => Build(item.ID, item.MaxSpeed));
        }
    }

    static GameObject Build(string id, int maxSpeedKnots)
    {
        var root = new GameObject(id) { layer = 8 };
        var aircraft = root.AddComponent<Brazenwings.Game.Aircraft>();
        aircraft.MaxSpeed = maxSpeedKnots * 0.5144f;
        aircraft.CameraDistance = 18f;
        aircraft.CameraHeight = 5f;
        var material = new Material(Shader.Find("Vertex Color")) { name = id };
        var grey = new Color(0.55f, 0.58f, 0.62f, 1f);
        Part(root, "Fuselage", Meshes.Box(new Vector3(1.6f, 1.6f, 16f), grey), material, Vector3.zero);
        Part(root, "Wings", Meshes.Box(new Vector3(12f, 0.3f, 4f), grey), material, new Vector3(0f, 0f, -1f));
        Part(root, "Tail", Meshes.Box(new Vector3(0.3f, 3f, 2.5f), grey), material, new Vector3(0f, 1.8f, -6.8f));
        Part(root, "Stabiliser", Meshes.Box(new Vector3(5f, 0.25f, 2f), grey), material, new Vector3(0f, 0.2f, -7f));
        Part(root, "Canopy", Meshes.Box(new Vector3(1f, 0.8f, 3f), new Color(0.2f, 0.3f, 0.4f, 1f)), material, new Vector3(0f, 1f, 4f));

        var cockpit = new GameObject("CockpitCamera");
        cockpit.transform.SetParent(root.transform, false);
        cockpit.transform.localPosition = new Vector3(0f, 1.3f, 6f);
        var cam = cockpit.AddComponent<Camera>();
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 40000f;
        cockpit.SetActive(false);
        foreach (var name in new[] { "Weapons", "MachineGun", "Flares" })
            new GameObject(name).transform.SetParent(root.transform, false);
        var lights = new GameObject("LandingLights") { tag = "LandingLights" };
        lights.transform.SetParent(root.transform, false);
        return root;
    }

    static void Part(GameObject root, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name) { layer = 8 };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
