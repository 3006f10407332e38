/*
 * Offers a small scene made wholly in code, with no content files loaded here. RegisterIfMissing
 * hands Build to the scene manager under Name, and Build runs when it is called back, not at
 * registration. Build sets the global render settings first, then creates the camera, sun, ground
 * and title, taking the ground's mesh from Plane.
 */
namespace Brazenwings.Desktop;

/// <summary>The scene a bare build opens with: the game's title over a lit ground, under a sky.</summary>
internal static class StartScene
{
    internal const string Name = "start";

    /// <summary>
    /// A scene already registered under this name is kept, so call this after the code that may
    /// register its own; called earlier, it takes the name first.
    /// </summary>
    internal static void RegisterIfMissing()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, Build);
    }

    internal static void Build()
    {
        // Comes before the settings below, since a reset after them would undo them. It also keeps
        // values left by an earlier scene from showing through where this one sets none.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.35f, 0.38f, 0.45f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.62f, 0.72f, 0.84f, 1f);
        // Under exponential fog the title, about 14 units away, keeps exp(-0.056), some 95% of its
        // colour, while ground 200 units off keeps exp(-0.8), about 45%, which softens the plane's
        // far edge.
        RenderSettings.fogDensity = 0.004f;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 2000f;
        cameraObject.transform.position = new Vector3(0f, 3f, -14f);
        // Pitches the view 8 degrees down. Over the 14 units to the title the centre ray drops
        // about 2, from height 3 to 1, so the title at 3.2 stands above the middle of the picture
        // with ground below it.
        cameraObject.transform.rotation = Quaternion.Euler(8f, 0f, 0f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f, 1f);
        sun.intensity = 0.9f;
        // The light slants down at 40 degrees, so the upward-facing ground receives sin 40, about
        // 0.64, of its strength.
        sun.transform.rotation = Quaternion.Euler(40f, 30f, 0f);

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = Plane(400f, new Color(0.30f, 0.42f, 0.26f, 1f));
        // This name leads to lit_vcolor, which multiplies in the vertex colours. The ground's
        // green exists only in the mesh, so a shader that ignores vertex colour would draw it
        // white.
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Vertex Color")) { name = "ground" };

        var title = new GameObject("Title");
        title.transform.position = new Vector3(0f, 3.2f, 0f);
        var text = title.AddComponent<TextMesh>();
        text.text = DesktopHost.DefaultTitle;
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        text.characterSize = 0.6f;
        text.fontSize = 40;
        text.color = new Color(1f, 0.85f, 0.35f, 1f);
    }

    /// <summary>A flat square on y = 0, facing up, in one vertex colour.</summary>
    static Mesh Plane(float size, Color color)
    {
        // The square is centred on the origin: a size of 400 runs from -200 to 200 on x and z.
        float h = size / 2f;
        var mesh = new Mesh { name = "ground" };
        // Corners go round the square from (-h, -h), and normals, uv and colours follow the same
        // order, one entry per corner. Move a corner and its entry must move in each list.
        mesh.vertices = [new(-h, 0f, -h), new(-h, 0f, h), new(h, 0f, h), new(h, 0f, -h)];
        mesh.normals = [Vector3.up, Vector3.up, Vector3.up, Vector3.up];
        mesh.uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.colors = [color, color, color, color];
        // Both triangles run clockwise seen from above, the front side in a left-handed frame,
        // matching the upward normals. Reversed, the ground would face down and vanish from above
        // under back-face culling.
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }
}
