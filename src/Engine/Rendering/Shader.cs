namespace Brazenwings.Engine;

/// <summary>
/// A shader is a name: the backend maps each name to one of its GPU programs in a single table, and
/// unknown names draw with the lit diffuse program. <see cref="Find"/> therefore never returns null for
/// a non-empty name, so content that names a shader the backend does not know still shows up.
/// Global properties set here are seen by every material that does not set the property itself.
/// </summary>
public sealed class Shader : Object
{
    static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    static readonly List<string> IdNames = [];

    internal static readonly MaterialProperties Globals = new();

    Shader(string shaderName)
    {
        name = shaderName;
        renderQueue = DefaultQueue(shaderName);
    }

    /// <summary>Queue a material of this shader draws in unless it sets its own (2000 opaque, 3000 transparent).</summary>
    public int renderQueue { get; }

    public bool isSupported => true;

    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (ByName)
        {
            if (!ByName.TryGetValue(name, out var shader))
                ByName[name] = shader = new Shader(name);
            return shader;
        }
    }

    public static int PropertyToID(string name)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = IdNames.Count;
                Ids[name] = id;
                IdNames.Add(name);
            }
            return id;
        }
    }

    internal static string PropertyName(int id)
    {
        lock (Ids) return (uint)id < (uint)IdNames.Count ? IdNames[id] : $"#{id}";
    }

    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(PropertyToID(name), value);
    public static void SetGlobalFloat(int id, float value) => Globals.SetFloat(id, value);
    public static void SetGlobalInt(string name, int value) => Globals.SetFloat(PropertyToID(name), value);
    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(PropertyToID(name), value);
    public static void SetGlobalVector(int id, Vector4 value) => Globals.SetVector(id, value);
    public static void SetGlobalColor(string name, Color value) => Globals.SetVector(PropertyToID(name), value);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => Globals.SetMatrix(PropertyToID(name), value);
    public static void SetGlobalMatrix(int id, Matrix4x4 value) => Globals.SetMatrix(id, value);
    public static void SetGlobalTexture(string name, Texture? value) => Globals.SetTexture(PropertyToID(name), value);
    public static float GetGlobalFloat(string name) => Globals.GetFloat(PropertyToID(name));
    public static Vector4 GetGlobalVector(string name) => Globals.GetVector(PropertyToID(name));
    public static Matrix4x4 GetGlobalMatrix(string name) => Globals.GetMatrix(PropertyToID(name));
    public static Texture? GetGlobalTexture(string name) => Globals.GetTexture(PropertyToID(name));

    /// <summary>Transparent, particle, UI and projector shaders draw after the opaque ones, blended.</summary>
    internal static bool NameIsTransparent(string shaderName)
    {
        var n = shaderName.ToLowerInvariant();
        return n.Contains("transparent") || n.Contains("particle") || n.Contains("additive") || n.Contains("alpha")
            || n.StartsWith("ui/", StringComparison.Ordinal) || n.Contains("projector") || n.Contains("text")
            || n.Contains("cloud") || n.Contains("blend");
    }

    static int DefaultQueue(string shaderName)
    {
        var n = shaderName.ToLowerInvariant();
        if (n.StartsWith("skybox", StringComparison.Ordinal)) return 1000;
        if (NameIsTransparent(shaderName)) return 3000;
        return 2000;
    }
}
