/*
 * Stores the inputs a shader is drawn with and lets them be addressed by property name or by
 * integer id. String overloads turn the name into an id through Shader.PropertyToID and end in the
 * same typed dictionaries as the id overloads. Material adds the shader, the keyword set and the
 * queue override on top of that store. Writes to the store raise a version counter, which shader
 * and keyword changes raise too through Touch. Reading an input that was never set gives a default
 * instead of failing.
 */
namespace Brazenwings.Engine;

/// <summary>Named shader inputs of a material, or the global set of <see cref="Shader"/>.</summary>
internal sealed class MaterialProperties
{
    /// <summary>
    /// Each value type has its own dictionary, so one id can hold a float and a vector at once;
    /// setting one neither replaces nor clears the other.
    /// </summary>
    internal readonly Dictionary<int, float> Floats = [];
    internal readonly Dictionary<int, Vector4> Vectors = [];
    internal readonly Dictionary<int, Matrix4x4> Matrices = [];
    internal readonly Dictionary<int, Texture?> Textures = [];
    /// <summary>
    /// Kept apart from the textures, so scale and offset can be set before a texture is assigned
    /// and survive its replacement.
    /// </summary>
    internal readonly Dictionary<int, Vector4> TextureST = []; // (scale.x, scale.y, offset.x, offset.y)

    /// <summary>
    /// Raised by the methods here, not by the dictionaries, so code that writes to a dictionary
    /// directly must call Touch itself.
    /// </summary>
    public int Version { get; private set; }

    public void Touch() => Version++;
    public void SetFloat(int id, float v) { Floats[id] = v; Version++; }
    public void SetVector(int id, Vector4 v) { Vectors[id] = v; Version++; }
    public void SetMatrix(int id, Matrix4x4 v) { Matrices[id] = v; Version++; }
    public void SetTexture(int id, Texture? v) { Textures[id] = v; Version++; }

    public float GetFloat(int id) => Floats.TryGetValue(id, out var v) ? v : 0f;
    public Vector4 GetVector(int id) => Vectors.TryGetValue(id, out var v) ? v : default;
    /// <summary>
    /// An unset matrix reads as identity, whereas unset floats and vectors read as zero.
    /// </summary>
    public Matrix4x4 GetMatrix(int id) => Matrices.TryGetValue(id, out var v) ? v : Matrix4x4.identity;
    public Texture? GetTexture(int id) => Textures.TryGetValue(id, out var v) ? v : null;

    public Vector4 GetST(int id) => TextureST.TryGetValue(id, out var v) ? v : new Vector4(1f, 1f, 0f, 0f);

    public void SetST(int id, Vector4 st) { TextureST[id] = st; Version++; }

    /// <summary>
    /// A texture explicitly set to null still counts as present, because only the key is checked; a
    /// scale or offset alone does not count.
    /// </summary>
    public bool Has(int id) => Floats.ContainsKey(id) || Vectors.ContainsKey(id) || Matrices.ContainsKey(id) || Textures.ContainsKey(id);

    public void CopyFrom(MaterialProperties other)
    {
        Floats.Clear(); foreach (var kv in other.Floats) Floats[kv.Key] = kv.Value;
        Vectors.Clear(); foreach (var kv in other.Vectors) Vectors[kv.Key] = kv.Value;
        Matrices.Clear(); foreach (var kv in other.Matrices) Matrices[kv.Key] = kv.Value;
        Textures.Clear(); foreach (var kv in other.Textures) Textures[kv.Key] = kv.Value;
        TextureST.Clear(); foreach (var kv in other.TextureST) TextureST[kv.Key] = kv.Value;
        // Counts on from this set's own number instead of taking the other's, so the copy shows up
        // as a change even when both numbers were equal.
        Version++;
    }
}

/// <summary>
/// A shader by name with its named inputs: colours, floats, vectors, matrices and textures with scale and
/// offset, shader keywords and a render queue. Renderers share a material until their
/// <c>material</c> is read, which gives the renderer its own copy.
/// </summary>
public class Material : Object
{
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int ColorId = Shader.PropertyToID("_Color");

    internal readonly MaterialProperties Properties = new();
    /// <summary>
    /// Ordinal comparison makes keywords case-sensitive.
    /// </summary>
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    Shader shaderValue;
    /// <summary>
    /// A negative value means no override: the queue then follows the shader.
    /// </summary>
    int queue = -1;

    public Material(Shader? shader)
    {
        shaderValue = shader ?? Shader.Find("Diffuse")!;
        name = "";
    }

    public Material(Material source)
    {
        // Set here because CopyPropertiesFromMaterial leaves the shader alone. Textures are copied
        // as references, so both materials point at the same texture objects.
        shaderValue = source.shaderValue;
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>A material with the named shader (the common case in content code).</summary>
    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    public Shader shader
    {
        get => shaderValue;
        // Assigning null keeps the present shader but still raises the version.
        set { shaderValue = value ?? shaderValue; Properties.Touch(); }
    }

    /// <summary>Bumped on every change, for backends that cache per material.</summary>
    public int Version => Properties.Version;

    public int renderQueue
    {
        // With a shader queue of 2000 and no override this gives 2000; setting 3000 gives 3000 and
        // makes IsTransparent true, and setting -1 returns to 2000.
        get => queue >= 0 ? queue : shaderValue.renderQueue;
        set => queue = value;
    }

    public Color color { get => GetColor(ColorId); set => SetColor(ColorId, value); }

    public Texture? mainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }

    public Vector2 mainTextureScale { get => GetTextureScale(MainTexId); set => SetTextureScale(MainTexId, value); }

    public Vector2 mainTextureOffset { get => GetTextureOffset(MainTexId); set => SetTextureOffset(MainTexId, value); }

    public string[] shaderKeywords
    {
        // A fresh array on each read: editing it changes nothing until it is assigned back.
        get => keywords.ToArray();
        set
        {
            keywords.Clear();
            // Null is taken as an empty list, and repeated keywords collapse into one.
            foreach (var k in value ?? []) keywords.Add(k);
            Properties.Touch();
        }
    }

    public void EnableKeyword(string keyword) { keywords.Add(keyword); Properties.Touch(); }
    public void DisableKeyword(string keyword) { keywords.Remove(keyword); Properties.Touch(); }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    /// <summary>
    /// The main colour and main texture are reported as present even when never set.
    /// </summary>
    public bool HasProperty(int id) => Properties.Has(id) || id == ColorId || id == MainTexId;

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Properties.SetVector(id, value);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    /// <summary>
    /// Colours share the vector dictionary, so SetVector and SetColor overwrite each other. An
    /// unset main colour reads as white here, but as all zeros through GetVector.
    /// </summary>
    public Color GetColor(int id) => Properties.Vectors.TryGetValue(id, out var v) ? (Color)v : (id == ColorId ? Color.white : default);

    public void SetFloat(string name, float value) => Properties.SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);
    public float GetFloat(string name) => Properties.GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => Properties.GetFloat(id);
    public void SetInt(string name, int value) => SetFloat(name, value);
    /// <summary>
    /// Integers are stored as floats, and the cast drops the fraction: a stored 2.7 reads as 2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);
    public Vector4 GetVector(string name) => Properties.GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Properties.GetVector(id);

    public void SetMatrix(string name, Matrix4x4 value) => Properties.SetMatrix(Shader.PropertyToID(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => Properties.SetMatrix(id, value);
    public Matrix4x4 GetMatrix(string name) => Properties.GetMatrix(Shader.PropertyToID(name));
    public Matrix4x4 GetMatrix(int id) => Properties.GetMatrix(id);

    public void SetTexture(string name, Texture? value) => Properties.SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);
    public Texture? GetTexture(string name) => Properties.GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => Properties.GetTexture(id);

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(Shader.PropertyToID(name), scale);
    public void SetTextureScale(int id, Vector2 scale)
    {
        // Scale and offset share one vector, so the offset is read first and written back. With
        // offset (0.5, 0), setting scale (2, 2) stores (2, 2, 0.5, 0).
        var st = Properties.GetST(id);
        Properties.SetST(id, new Vector4(scale.x, scale.y, st.z, st.w));
    }

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(name), offset);
    public void SetTextureOffset(int id, Vector2 offset)
    {
        var st = Properties.GetST(id);
        Properties.SetST(id, new Vector4(st.x, st.y, offset.x, offset.y));
    }

    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToID(name));
    public Vector2 GetTextureScale(int id) { var st = Properties.GetST(id); return new Vector2(st.x, st.y); }
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));
    public Vector2 GetTextureOffset(int id) { var st = Properties.GetST(id); return new Vector2(st.z, st.w); }

    /// <summary>
    /// Replaces all inputs, keywords and the queue override instead of merging them, and keeps this
    /// material's shader. If the source has no override, the queue afterwards follows this
    /// material's own shader.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        Properties.CopyFrom(source.Properties);
        keywords.Clear();
        foreach (var k in source.keywords) keywords.Add(k);
        queue = source.queue;
    }

    /// <summary>Whether the material draws after the opaque queue, blended and without depth writes.</summary>
    internal bool IsTransparent => renderQueue > 2500;

    /// <summary>
    /// The live set, not a copy: later keyword changes show through it, and changing keywords while
    /// enumerating it throws.
    /// </summary>
    internal IReadOnlyCollection<string> Keywords => keywords;
}
