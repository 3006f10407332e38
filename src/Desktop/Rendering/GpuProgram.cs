/*
 * Compiles a vertex and fragment pair and scans the source text for uniforms, so that callers can
 * set them without a hand-written list. The constructor sorts them: sampler2D inputs get a
 * material map slot, those that the draw call fills itself are left out, and the rest go into
 * Uniforms with their type and location. Callers look up a location and pass it to the Set
 * methods, which ignore negative ones. The object owns the GL program until Dispose.
 */
using System.Text.RegularExpressions;
using Raylib_cs;
using Shader = Raylib_cs.Shader;
using Material = Raylib_cs.Material;

namespace Brazenwings.Desktop.Rendering;

/// <summary>
/// One compiled GLSL program with its inputs found in its source. Samplers are bound through the
/// material map slots of the draw call (each sampler one slot, cube-map slots skipped).
/// </summary>
internal sealed unsafe partial class GpuProgram : IDisposable
{
    // Map slots 7 to 9 are bound as cube maps by the draw call; 11 aliases another location.
    static readonly int[] SamplerSlots = [0, 1, 2, 3, 4, 5, 6, 10];
    /// <summary>
    /// Names left to the draw call; they are listed in neither Uniforms nor Samplers, though
    /// Location still finds them.
    /// </summary>
    static readonly HashSet<string> SetByDrawCall = ["mvp", "matModel", "matNormal", "matView", "matProjection", "colDiffuse", "texture0"];

    internal readonly string Name;
    internal Shader Shader;
    internal Material Material;
    internal readonly List<(string name, string type, int loc)> Uniforms = [];
    internal readonly List<(string name, int slot)> Samplers = [];
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    /// <summary>
    /// Matches plain declarations such as "uniform vec4 tint;". Arrays and declarations with a
    /// precision word do not match and so stay unknown here.
    /// </summary>
    [GeneratedRegex(@"uniform\s+(\w+)\s+(\w+)\s*;")]
    private static partial Regex UniformPattern();

    internal GpuProgram(string name, string vertex, string fragment, bool batchProgram = false)
    {
        Name = name;
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib hands back its default shader when compiling fails, so that id counts as failure
        // as well as zero.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"the GLSL program '{name}' did not compile (see the GL log above)");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int slotIndex = 0;
        foreach (Match m in UniformPattern().Matches(vertex + "\n" + fragment))
        {
            string type = m.Groups[1].Value, uniform = m.Groups[2].Value;
            // A uniform declared in both stages is handled once.
            if (!seen.Add(uniform)) continue;
            int loc = Raylib.GetShaderLocation(Shader, uniform);
            locations[uniform] = loc;
            // The compiler drops uniforms that do not affect the output; their location is -1, and
            // they must not use up a slot.
            if (loc < 0) continue;
            if (type == "sampler2D")
            {
                if (batchProgram || SetByDrawCall.Contains(uniform)) continue;
                if (slotIndex >= SamplerSlots.Length) throw new InvalidOperationException($"program '{name}' has too many textures");
                // Slots go out in order of declaration: the seventh sampler gets slot 6, the
                // eighth slot 10, and a ninth throws.
                int slot = SamplerSlots[slotIndex++];
                Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = loc;
                Samplers.Add((uniform, slot));
            }
            else if (!SetByDrawCall.Contains(uniform))
                Uniforms.Add((uniform, type, loc));
        }
        if (!batchProgram)
        {
            // Unused texture slots must not point at a sampler of ours.
            for (int i = 0; i < 12; i++)
                if (!Samplers.Any(s => s.slot == i)) Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i] = -1;
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>
    /// Gives -1 for unknown and dropped names alike, which the setters skip, so callers need no
    /// check of their own.
    /// </summary>
    internal int Location(string uniform) => locations.TryGetValue(uniform, out var l) ? l : -1;

    internal void SetFloat(int loc, float v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    }

    internal void SetInt(int loc, int v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// The GLSL type decides how many of the four numbers are sent: "vec2" uses x and y only, "int"
    /// cuts x down to a whole number (2.9 becomes 2), and any other name is sent as a vec4.
    /// </summary>
    internal void SetVec(int loc, string type, float x, float y, float z, float w)
    {
        if (loc < 0) return;
        var v = stackalloc float[4] { x, y, z, w };
        switch (type)
        {
            case "float": Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); break;
            case "vec2": Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); break;
            case "vec3": Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); break;
            case "int": { int i = (int)x; Raylib.SetShaderValue(Shader, loc, &i, ShaderUniformDataType.Int); break; }
            default: Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); break;
        }
    }

    internal void SetMatrix(int loc, System.Numerics.Matrix4x4 m)
    {
        if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, m);
    }

    public void Dispose()
    {
        // The material shares our shader; free the map array only, then the program.
        Raylib.MemFree(Material.Maps);
        Raylib.UnloadShader(Shader);
    }
}
