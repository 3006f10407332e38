/*
 * Keeps a GPU copy for each engine mesh, texture and render texture, made on first request. Mesh
 * and Texture compare the stored version with the object's own and upload again when they differ;
 * Target compares sizes instead. Each request stamps the entry with the current frame, and
 * NextFrame, meant to be called once per frame, frees entries whose stamp is too old. Returned
 * handles belong to this class and can be freed by a later call, so callers should ask again each
 * frame. It all needs a live GL context, from the constructor to Dispose.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Brazenwings.Engine.Mesh;
using EngineTexture2D = Brazenwings.Engine.Texture2D;
using EngineRenderTexture = Brazenwings.Engine.RenderTexture;
using EngineTexture = Brazenwings.Engine.Texture;
using RlTexture = Raylib_cs.Texture2D;
using RlMesh = Raylib_cs.Mesh;

namespace Brazenwings.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, textures and render targets. A mesh or texture is uploaded once and
/// redrawn from the GPU until its version changes; copies unused for a while are freed.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    const int FramesBeforeFree = 600;

    sealed class MeshEntry
    {
        public int Version;
        public int LastUsed;
        public RlMesh[] Submeshes = [];
    }

    sealed class TextureEntry
    {
        public int Version;
        public int LastUsed;
        public RlTexture Texture;
    }

    sealed class TargetEntry
    {
        public int LastUsed;
        public RenderTexture2D Target;
    }

    /// <summary>
    /// Keys are compared by identity, so two objects with equal content have separate copies, and
    /// an engine type's own equality plays no part.
    /// </summary>
    readonly Dictionary<EngineMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineTexture2D, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineRenderTexture, TargetEntry> targets = new(ReferenceEqualityComparer.Instance);
    int frame;

    internal RlTexture White { get; private set; }
    internal RlTexture Black { get; private set; }

    internal GpuResources()
    {
        White = Solid(255, 255, 255, 255);
        Black = Solid(0, 0, 0, 255);
    }

    static RlTexture Solid(byte r, byte g, byte b, byte a)
    {
        // 4 x 4 pixels of 4 bytes make the 64 bytes that the loop fills.
        var pixels = stackalloc byte[4 * 4 * 4];
        for (int i = 0; i < 64; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
        uint id = Rlgl.LoadTexture(pixels, 4, 4, PixelFormat.UncompressedR8G8B8A8, 1);
        return new RlTexture { Id = id, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    internal void NextFrame()
    {
        frame++;
        // The sweep runs every 120 frames only, so an entry goes 601 to 720 frames after its last
        // use. One last used in frame 5 survives frame 600 (595 frames) and is freed in frame 720
        // (715).
        if (frame % 120 != 0) return;
        // ToList takes a snapshot, so entries can be removed inside the loop.
        foreach (var (mesh, entry) in meshes.Where(kv => frame - kv.Value.LastUsed > FramesBeforeFree).ToList())
        {
            Free(entry);
            meshes.Remove(mesh);
        }
        foreach (var (tex, entry) in textures.Where(kv => frame - kv.Value.LastUsed > FramesBeforeFree).ToList())
        {
            Rlgl.UnloadTexture(entry.Texture.Id);
            textures.Remove(tex);
        }
        foreach (var (rt, entry) in targets.Where(kv => frame - kv.Value.LastUsed > FramesBeforeFree).ToList())
        {
            Raylib.UnloadRenderTexture(entry.Target);
            targets.Remove(rt);
        }
    }

    /// <summary>The GPU submeshes of a mesh, uploaded now if new or changed.</summary>
    internal RlMesh[] Mesh(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var entry))
        {
            // Version -1 marks an entry without an upload, so that the comparison below sends it
            // to the GPU.
            entry = new MeshEntry { Version = -1 };
            meshes[mesh] = entry;
        }
        entry.LastUsed = frame;
        if (entry.Version != mesh.Version)
        {
            // The old buffers are unloaded before the new ones are made; an array returned earlier
            // for this mesh is then stale.
            Free(entry);
            entry.Submeshes = Upload(mesh);
            entry.Version = mesh.Version;
        }
        return entry.Submeshes;
    }

    static void Free(MeshEntry entry)
    {
        foreach (var m in entry.Submeshes) Raylib.UnloadMesh(m);
        // Emptied so that a second Free of the same entry does not unload the buffers twice.
        entry.Submeshes = [];
    }

    /// <summary>
    /// Each submesh becomes its own GPU mesh holding only the vertices it uses; one of more than
    /// 65535 vertices is drawn without indices (the index buffer is 16-bit).
    /// </summary>
    static RlMesh[] Upload(EngineMesh mesh)
    {
        var pos = mesh.PositionsRaw;
        var nrm = mesh.NormalsRaw;
        var uv = mesh.UvRaw;
        var uv2 = mesh.Uv2Raw;
        var col = mesh.ColorsRaw;
        var result = new RlMesh[mesh.subMeshCount];
        // PERF: a tile's new mesh is uploaded in the frame after a shift; an array lookup instead of a hash per index.
        var remap = new int[pos.Length];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var indices = mesh.SubmeshRaw(s);
            // Reset for each submesh, since the new numbers start again at 0 in each one.
            Array.Fill(remap, -1);
            var used = new List<int>();
            // Numbers vertices by first appearance. Indices 7, 9, 8, 8, 9, 12 give used = 7, 9, 8,
            // 12 and are later written as 0, 1, 2, 2, 1, 3.
            foreach (var i in indices)
                if (remap[i] < 0) { remap[i] = used.Count; used.Add(i); }
            // With 65535 vertices the highest new index is 65534, which fits a ushort. Beyond
            // that, order holds one vertex per index, repeats included, so that it can be drawn
            // without an index buffer.
            bool indexed = used.Count <= 65535;
            var order = indexed ? used : indices.ToList();
            int n = order.Count;
            var m = new RlMesh { VertexCount = n, TriangleCount = indices.Length / 3 };
            // An empty submesh gets no buffers but keeps its place, so the position in the result
            // remains the submesh number.
            if (n == 0) { result[s] = m; continue; }
            // Unmanaged memory, because the mesh struct keeps these pointers and UnloadMesh frees
            // them later. Zeroed, so vertices without texture coordinates end up at (0, 0).
            m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(n * 3 * sizeof(float)));
            m.Normals = (float*)NativeMemory.AllocZeroed((nuint)(n * 3 * sizeof(float)));
            m.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(n * 2 * sizeof(float)));
            m.TexCoords2 = (float*)NativeMemory.AllocZeroed((nuint)(n * 2 * sizeof(float)));
            m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(n * 4));
            for (int k = 0; k < n; k++)
            {
                int v = order[k];
                var p = pos[v];
                m.Vertices[k * 3] = p.x; m.Vertices[k * 3 + 1] = p.y; m.Vertices[k * 3 + 2] = p.z;
                // Vertex data may be shorter than the positions or absent: a missing normal points
                // up, and a missing colour below is white.
                var q = v < nrm.Length ? nrm[v] : new Engine.Vector3(0f, 1f, 0f);
                m.Normals[k * 3] = q.x; m.Normals[k * 3 + 1] = q.y; m.Normals[k * 3 + 2] = q.z;
                if (v < uv.Length) { m.TexCoords[k * 2] = uv[v].x; m.TexCoords[k * 2 + 1] = uv[v].y; }
                if (v < uv2.Length) { m.TexCoords2[k * 2] = uv2[v].x; m.TexCoords2[k * 2 + 1] = uv2[v].y; }
                var c = v < col.Length ? (Engine.Color32)col[v] : new Engine.Color32(255, 255, 255, 255);
                m.Colors[k * 4] = c.r; m.Colors[k * 4 + 1] = c.g; m.Colors[k * 4 + 2] = c.b; m.Colors[k * 4 + 3] = c.a;
            }
            if (indexed)
            {
                m.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(indices.Length * sizeof(ushort)));
                for (int k = 0; k < indices.Length; k++) m.Indices[k] = (ushort)remap[indices[k]];
            }
            // Fills in the GPU ids through the ref, so it must come before the struct is copied
            // into the result.
            Raylib.UploadMesh(ref m, false);
            result[s] = m;
        }
        return result;
    }

    /// <summary>The GPU texture for any engine texture; null gives the stand-in.</summary>
    internal RlTexture Texture(EngineTexture? texture, bool blackWhenMissing = false)
    {
        switch (texture)
        {
            case EngineTexture2D t2: return Texture2D(t2);
            // A render texture that was never drawn to gets its framebuffer here, so sampling it
            // is possible at any time.
            case EngineRenderTexture rt: return Target(rt).Texture;
            default: return blackWhenMissing ? Black : White;
        }
    }

    RlTexture Texture2D(EngineTexture2D t)
    {
        if (!textures.TryGetValue(t, out var entry))
        {
            entry = new TextureEntry { Version = -1 };
            textures[t] = entry;
        }
        entry.LastUsed = frame;
        if (entry.Version == t.Version) return entry.Texture;
        var raw = t.RawRgba;
        // Point-filtered textures get no mipmaps, even when the engine texture asks for them.
        bool mips = t.mipmapped && t.filterMode != Engine.FilterMode.Point;
        // The texture is overwritten in place only if the size is unchanged and no mipmaps exist
        // or are wanted: UpdateTexture writes the top level alone, and smaller levels would keep
        // the old picture.
        if (entry.Texture.Id != 0 && entry.Texture.Width == t.width && entry.Texture.Height == t.height && entry.Texture.Mipmaps == 1 && !mips)
        {
            fixed (byte* p = raw) Rlgl.UpdateTexture(entry.Texture.Id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        else
        {
            if (entry.Texture.Id != 0) Rlgl.UnloadTexture(entry.Texture.Id);
            uint id;
            fixed (byte* p = raw) id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
            entry.Texture = new RlTexture { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Updates the Mipmaps count through the ref; it stays 1 if no levels were made, and
            // the filter choice below relies on that.
            if (mips) Raylib.GenTextureMipmaps(ref entry.Texture);
        }
        // Filter and wrap are sent only along with new pixels, so a change to them reaches the GPU
        // at the next version change.
        Sampler(entry.Texture, t.filterMode, t.wrapMode, entry.Texture.Mipmaps > 1);
        entry.Version = t.Version;
        return entry.Texture;
    }

    static void Sampler(RlTexture tex, Engine.FilterMode filter, Engine.TextureWrapMode wrap, bool mipmapped)
    {
        // Point wins over mipmaps. With mipmaps, bilinear is raised to trilinear too, so the
        // smaller levels are used; without them, trilinear falls back to bilinear.
        Raylib.SetTextureFilter(tex, filter switch
        {
            Engine.FilterMode.Point => TextureFilter.Point,
            Engine.FilterMode.Trilinear when mipmapped => TextureFilter.Trilinear,
            _ when mipmapped => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(tex, wrap switch
        {
            Engine.TextureWrapMode.Clamp => TextureWrap.Clamp,
            Engine.TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            Engine.TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
            _ => TextureWrap.Repeat,
        });
    }

    /// <summary>The framebuffer of a render texture, made or remade to its current size.</summary>
    internal RenderTexture2D Target(EngineRenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out var entry))
        {
            entry = new TargetEntry();
            targets[rt] = entry;
        }
        entry.LastUsed = frame;
        // A new size means a new framebuffer, and the old picture is lost. Filter and wrap are set
        // only at this moment.
        if (entry.Target.Id == 0 || entry.Target.Texture.Width != rt.width || entry.Target.Texture.Height != rt.height)
        {
            if (entry.Target.Id != 0) Raylib.UnloadRenderTexture(entry.Target);
            entry.Target = Raylib.LoadRenderTexture(rt.width, rt.height);
            Sampler(entry.Target.Texture, rt.filterMode, rt.wrapMode, false);
        }
        return entry.Target;
    }

    /// <summary>
    /// Frees the framebuffer at once, without waiting for the sweep. An unknown render texture is
    /// ignored, and a later Target call makes a new one.
    /// </summary>
    internal void Release(EngineRenderTexture rt)
    {
        if (targets.Remove(rt, out var entry) && entry.Target.Id != 0) Raylib.UnloadRenderTexture(entry.Target);
    }

    /// <summary>
    /// The tables are cleared after unloading, so no entry is left holding a freed id.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshes.Values) Free(e);
        foreach (var e in textures.Values) Rlgl.UnloadTexture(e.Texture.Id);
        foreach (var e in targets.Values) Raylib.UnloadRenderTexture(e.Target);
        meshes.Clear();
        textures.Clear();
        targets.Clear();
        Rlgl.UnloadTexture(White.Id);
        Rlgl.UnloadTexture(Black.Id);
    }
}
