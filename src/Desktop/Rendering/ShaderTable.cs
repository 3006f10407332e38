/*
 * Turns a shader name into a program name and a blend kind, and a program name into the defines
 * and fragment text it is built from. Lookup does the first step: it tries its cache, then the
 * exact table, then the word rules, and stores whatever it finds. Source does the second: it cuts
 * a program name at its plus signs, gets the base from BaseSource and adds a define for each flag.
 * The two steps meet only through the program strings, so a new program needs the same spelling in
 * the table or rules and in BaseSource. The default tables give values for inputs left unset.
 */
namespace Brazenwings.Desktop.Rendering;

/// <summary>Opaque and Masked draw in the opaque pass and write depth (Masked blends by alpha, as the sea's mask does); the rest are sorted back to front.</summary>
internal enum BlendKind { Opaque, Masked, Alpha, Additive, Multiply }

/// <summary>How a shader name is drawn: which program for meshes, blending, and whether batched quads add.</summary>
internal sealed record ShaderInfo(string Program, BlendKind Blend)
{
    /// <summary>
    /// Names the two kinds that are not transparent, so a kind added to BlendKind counts as
    /// transparent until it is listed here. Masked gives false although it blends, which keeps the
    /// sea out of the sorted draws.
    /// </summary>
    internal bool Transparent => Blend is not (BlendKind.Opaque or BlendKind.Masked);
}

/// <summary>
/// The one table from shader names (as content and game code write them) to the renderer's programs.
/// Exact names first; then a few rules on words in the name; anything else draws lit and opaque.
/// </summary>
internal static class ShaderTable
{
    /// <summary>
    /// Case is ignored, so "diffuse" finds "Diffuse", and two keys that differ only in case would
    /// be one entry, the later replacing the earlier without an error. An entry is essential where
    /// the name holds no word that ByWords knows: "UI/Default", "Sprites/Default", "GUI/Text
    /// Shader" and "Hidden/Grayscale" would otherwise come out lit and opaque. An entry also
    /// overrides the word rules for a name they would sort elsewhere.
    /// </summary>
    static readonly Dictionary<string, ShaderInfo> Exact = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Diffuse"] = new("lit", BlendKind.Opaque),
        ["Legacy Shaders/Diffuse"] = new("lit", BlendKind.Opaque),
        ["Standard"] = new("lit", BlendKind.Opaque),
        ["Mobile/Diffuse"] = new("lit", BlendKind.Opaque),
        ["TOLVEK/Diffuse"] = new("lit", BlendKind.Opaque),
        ["VertexLit"] = new("lit", BlendKind.Opaque),
        ["Specular"] = new("lit", BlendKind.Opaque),
        ["Bumped Diffuse"] = new("lit", BlendKind.Opaque),
        ["Self-Illumin/Diffuse"] = new("lit", BlendKind.Opaque),
        ["Diffuse Detail"] = new("lit_detail", BlendKind.Opaque),
        ["Legacy Shaders/Diffuse Detail"] = new("lit_detail", BlendKind.Opaque),
        ["TOLVEK/Diffuse Detail125"] = new("lit_detail", BlendKind.Opaque),
        ["Unlit/Texture"] = new("unlit", BlendKind.Opaque),
        ["Unlit/Color"] = new("unlit", BlendKind.Opaque),
        ["Mobile/Unlit (Supports Lightmap)"] = new("unlit", BlendKind.Opaque),
        ["Unlit/Transparent"] = new("unlit_alpha", BlendKind.Alpha),
        ["Unlit/Transparent Colored"] = new("unlit_alpha", BlendKind.Alpha),
        ["Unlit/Transparent Cutout"] = new("unlit_cutout", BlendKind.Opaque),
        ["Transparent/Cutout/Diffuse"] = new("lit_cutout", BlendKind.Opaque),
        ["Transparent/Diffuse"] = new("lit_alpha", BlendKind.Alpha),
        ["Legacy Shaders/Transparent/Diffuse"] = new("lit_alpha", BlendKind.Alpha),
        ["Transparent/VertexLit"] = new("lit_alpha", BlendKind.Alpha),
        ["Vertex Color"] = new("lit_vcolor", BlendKind.Opaque),
        ["Custom/VertexColor"] = new("lit_vcolor", BlendKind.Opaque),
        ["Unlit/Vertex Color"] = new("unlit_vcolor", BlendKind.Opaque),
        ["UI/Default"] = new("unlit_vcolor_alpha", BlendKind.Alpha),
        ["Sprites/Default"] = new("unlit_vcolor_alpha", BlendKind.Alpha),
        ["Nature/Terrain/Diffuse"] = new("terrain", BlendKind.Opaque),
        ["Terrain/Splat"] = new("terrain", BlendKind.Opaque),
        ["FX/Water"] = new("water", BlendKind.Masked),
        ["FX/Water (simple)"] = new("water", BlendKind.Masked),
        ["Water"] = new("water", BlendKind.Masked),
        ["Skybox/Procedural"] = new("sky", BlendKind.Opaque),
        ["Skybox/Panoramic"] = new("sky", BlendKind.Opaque),
        ["Skybox/Gradient"] = new("sky", BlendKind.Opaque),
        ["RenderFX/Skybox"] = new("sky", BlendKind.Opaque),
        ["tolvek/ShadowProjector"] = new("projector", BlendKind.Multiply),
        ["Projector/Multiply"] = new("projector", BlendKind.Multiply),
        ["Hidden/ShadowCaster"] = new("silhouette", BlendKind.Opaque),
        ["Particles/Alpha Blended"] = new("unlit_vcolor_alpha", BlendKind.Alpha),
        ["Mobile/Particles/Alpha Blended"] = new("unlit_vcolor_alpha", BlendKind.Alpha),
        ["Legacy Shaders/Particles/Alpha Blended"] = new("unlit_vcolor_alpha", BlendKind.Alpha),
        ["Particles/Standard Unlit"] = new("unlit_vcolor_alpha", BlendKind.Alpha),
        ["Particles/Additive"] = new("unlit_vcolor_alpha", BlendKind.Additive),
        ["Mobile/Particles/Additive"] = new("unlit_vcolor_alpha", BlendKind.Additive),
        ["Legacy Shaders/Particles/Additive"] = new("unlit_vcolor_alpha", BlendKind.Additive),
        ["GUI/Text Shader"] = new("unlit_alpha", BlendKind.Alpha),
        ["Hidden/UIBlur"] = new("blur", BlendKind.Opaque),
        ["Hidden/Grayscale"] = new("grayscale", BlendKind.Opaque),
    };

    /// <summary>
    /// The answer when no word rule matches. One instance can be shared by many names because the
    /// record's properties cannot be set after construction.
    /// </summary>
    static readonly ShaderInfo Default = new("lit", BlendKind.Opaque);
    /// <summary>
    /// Answers already worked out, keyed by the exact spelling: "Diffuse" and "diffuse" take two
    /// entries here but lead to the same info. Entries are not removed, so the size follows the
    /// number of different spellings asked for. Lookup writes to it without a lock, so calls must
    /// not overlap on different threads.
    /// </summary>
    static readonly Dictionary<string, ShaderInfo> Resolved = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives an info for any string that is not null; a null name throws in the dictionary. An
    /// empty name matches no entry and no word, so it gets Default. An unknown name raises no error
    /// and leaves no trace except that it draws lit and opaque.
    /// </summary>
    internal static ShaderInfo Lookup(string shaderName)
    {
        if (Resolved.TryGetValue(shaderName, out var info)) return info;
        info = Exact.TryGetValue(shaderName, out var exact) ? exact : ByWords(shaderName.ToLowerInvariant());
        // Fallback results are stored too, so an unknown name goes through the word rules once and
        // not at each call.
        Resolved[shaderName] = info;
        return info;
    }

    /// <summary>
    /// Expects a lower-case name and returns at the first rule that matches, so the order of the
    /// rules is part of their meaning. "unlit/foliage transparent cutout" holds both "cutout" and
    /// "transparent"; the cutout rule stands first, so it becomes unlit_cutout, drawn opaque with
    /// discarded pixels. With those two rules swapped it would be blended and sorted.
    /// </summary>
    static ShaderInfo ByWords(string n)
    {
        // Finds the word anywhere in the name, inside longer words as well: "custom/seaweed"
        // contains "sea" and draws as water unless Exact lists it. Check short words against
        // existing content names before adding one.
        bool Has(string w) => n.Contains(w, StringComparison.Ordinal);
        // Stands ahead of the detail rule, so "terrain/detail" keeps the four-layer program.
        if (Has("terrain") || Has("splat")) return new("terrain", BlendKind.Opaque);
        // Stands ahead of the transparency rules: "fx/transparent water" must stay Masked and use
        // the water program, not become a sorted lit_alpha surface.
        if (Has("water") || Has("ocean") || Has("sea")) return new("water", BlendKind.Masked);
        // A bare "sky" counts only as the whole name or the last part of a path: "custom/sky"
        // matches, "skyscraper" and "sky/blue" do not.
        if (Has("skybox") || n == "sky" || n.EndsWith("/sky", StringComparison.Ordinal)) return new("sky", BlendKind.Opaque);
        // Must come before the shadow rule: "fx/shadowprojector" holds both words and has to
        // multiply a projected texture, not draw a flat silhouette.
        if (Has("projector")) return new("projector", BlendKind.Multiply);
        if (Has("blur")) return new("blur", BlendKind.Opaque);
        if (Has("shadow")) return new("silhouette", BlendKind.Opaque);
        // Must come before the alpha rule: "particles/alpha blended premultiply" would otherwise
        // become lit_alpha, which takes in lighting and ignores vertex colour. The short "add"
        // also catches names such as "particles/add smooth", which the "additive" rule below would
        // miss.
        if (Has("particle") || Has("cloud") || Has("smoke")) return new("unlit_vcolor_alpha", Has("add") ? BlendKind.Additive : BlendKind.Alpha);
        // Placed before the transparent rule, so "transparent/additive" adds to the picture and is
        // not blended by alpha.
        if (Has("additive")) return new("unlit_vcolor_alpha", BlendKind.Additive);
        // Cutout is Opaque because its shader discards pixels below _Cutoff and writes an alpha of
        // 1 for the rest, so it needs no sorting.
        if (Has("cutout")) return new(Has("unlit") ? "unlit_cutout" : "lit_cutout", BlendKind.Opaque);
        if (Has("transparent") || Has("alpha")) return new(Has("unlit") ? "unlit_alpha" : "lit_alpha", BlendKind.Alpha);
        // Two spellings with a space and one without are accepted; a name with none of them draws
        // with its vertex colours ignored unless an earlier rule chose a vertex-coloured program.
        if (Has("vertex color") || Has("vertexcolor") || Has("vertex colour")) return new(Has("unlit") ? "unlit_vcolor" : "lit_vcolor", BlendKind.Opaque);
        if (Has("detail")) return new("lit_detail", BlendKind.Opaque);
        // Reached only by names with none of the words above, since the cutout, alpha and vertex
        // colour rules test for "unlit" themselves.
        if (Has("unlit") || Has("self-illum") && Has("unlit")) return new("unlit", BlendKind.Opaque);
        return Default;
    }

    /// <summary>
    /// Defines and fragment source of each mesh program; a variant "name+FLAG+FLAG" is the program with
    /// those flags defined (what its material has: "HAS_BUMPMAP", "REFLECTIVE"...).
    /// </summary>
    internal static (string defines, string fragment) Source(string program)
    {
        // Example: "water+HAS_BUMPMAP+REFLECTIVE" has its first plus at 5, so the base is "water"
        // and the flags are the rest. The defines become "#define HAS_BUMPMAP" and "#define
        // REFLECTIVE", each on its own line, with WaterFragment as the text. A name without a plus
        // returns its base unchanged.
        int plus = program.IndexOf('+');
        if (plus < 0) return BaseSource(program);
        var (defines, fragment) = BaseSource(program[..plus]);
        // Empty parts are dropped, so "lit+" or "lit++SPECULAR" does not produce a #define without
        // a name, which would not compile. Flags are not checked: a misspelt one is defined,
        // tested by no #ifdef and so has no effect. They follow the base's own defines, and each
        // ends its line because a directive runs to the line end.
        foreach (var flag in program[(plus + 1)..].Split('+', StringSplitOptions.RemoveEmptyEntries)) defines += "#define " + flag + "\n";
        return (defines, fragment);
    }

    /// <summary>
    /// Matches base names exactly, case included; a name without an arm, "blur" and "grayscale"
    /// among them, gets the lit source and no error. HAS_MAINTEX is in no arm, so plain "lit"
    /// shades as if its texture were white, and "lit+HAS_MAINTEX" samples it. Without ALPHA,
    /// StandardFragment writes an alpha of 1, so a program meant to blend needs that define as well
    /// as its BlendKind. SKY is read by MeshVertex, which puts the dome on the far plane.
    /// </summary>
    static (string defines, string fragment) BaseSource(string program) => program switch
    {
        "lit" => ("#define LIT\n", ShaderSources.StandardFragment),
        "lit_detail" => ("#define LIT\n#define DETAIL\n", ShaderSources.StandardFragment),
        "lit_vcolor" => ("#define LIT\n#define VCOLOR\n", ShaderSources.StandardFragment),
        "lit_alpha" => ("#define LIT\n#define ALPHA\n", ShaderSources.StandardFragment),
        "lit_cutout" => ("#define LIT\n#define CUTOUT\n", ShaderSources.StandardFragment),
        "unlit" => ("", ShaderSources.StandardFragment),
        "unlit_vcolor" => ("#define VCOLOR\n", ShaderSources.StandardFragment),
        "unlit_alpha" => ("#define ALPHA\n", ShaderSources.StandardFragment),
        "unlit_cutout" => ("#define CUTOUT\n", ShaderSources.StandardFragment),
        "unlit_vcolor_alpha" => ("#define VCOLOR\n#define ALPHA\n", ShaderSources.StandardFragment),
        "terrain" => ("", ShaderSources.TerrainFragment),
        "water" => ("", ShaderSources.WaterFragment),
        "sky" => ("#define NOFOG\n#define SKY\n", ShaderSources.SkyFragment),
        "projector" => ("", ShaderSources.ProjectorFragment),
        "silhouette" => ("", ShaderSources.SilhouetteFragment),
        _ => ("#define LIT\n", ShaderSources.StandardFragment),
    };

    /// <summary>Values a program's inputs take when neither the material nor the globals set them.</summary>
    internal static readonly Dictionary<string, float[]> CommonDefaults = new(StringComparer.Ordinal)
    {
        ["_Color"] = [1f, 1f, 1f, 1f],
        ["_TintColor"] = [1f, 1f, 1f, 1f],
        ["_Cutoff"] = [0.5f],
        ["_Shininess"] = [0.078f],
        ["_Fade"] = [1f],
        ["_ShadowColor"] = [0.3f, 0.3f, 0.32f, 1f],
        ["_HorizonColor"] = [0.62f, 0.74f, 0.86f, 1f],
        ["_DeepColor"] = [0.02f, 0.10f, 0.20f, 1f],
        ["_SkyTint"] = [0.22f, 0.42f, 0.80f, 1f],
        ["_GroundColor"] = [0.36f, 0.38f, 0.42f, 1f],
        ["_Tint"] = [0.5f, 0.5f, 0.5f, 1f],
    };

    /// <summary>
    /// Keyed by base program name, then by input, both case-sensitive; a variant name such as
    /// "water+REFLECTIVE" is not a key, so cut it at the plus before looking here. These values
    /// matter only if read ahead of CommonDefaults, whose white _Color would make shallow water
    /// white. The alpha of 1 leaves the sea's opacity, mask * _Color.a, equal to the mask.
    /// </summary>
    internal static readonly Dictionary<string, Dictionary<string, float[]>> ProgramDefaults = new(StringComparer.Ordinal)
    {
        ["water"] = new(StringComparer.Ordinal) { ["_Color"] = [0.10f, 0.30f, 0.38f, 1f] },
    };

    /// <summary>Textures that stand in for unset samplers: black where absence means "none of it".</summary>
    internal static bool DefaultsToBlack(string sampler) => sampler is "_WaterMap" or "_ReflectionTex";
}
