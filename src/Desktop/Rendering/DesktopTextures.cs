namespace Brazenwings.Desktop.Rendering;

/// <summary>
/// The GPU copy of an engine texture for the other desktop modules (the UI painter). Uploaded on first
/// use and again after each Apply; freed when unused for a while. Rows are stored bottom first, as our
/// texture coordinates run: engine uv (u, v) samples the same texel on the GPU. Raylib's own 2D calls
/// treat row 0 as the top, so give them a source rectangle of negative height to show a texture upright.
/// </summary>
internal static class DesktopTextures
{
    internal static SceneRenderer? Renderer { get; set; }

    /// <summary>The GPU texture, or a white stand-in for null or when no window is open.</summary>
    internal static Raylib_cs.Texture2D For(Texture? texture) =>
        Renderer is { } r ? r.Gpu.Texture(texture) : default;
}
