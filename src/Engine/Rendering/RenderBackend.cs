namespace Brazenwings.Engine;

/// <summary>
/// What the engine asks of whatever draws: the desktop renderer in a window, or the headless stand-in
/// that keeps render targets as pixels in memory. Game code never sees it.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Draws one camera now into its target texture or its screen viewport.</summary>
    void RenderCamera(Camera camera, Shader? replacement);

    void Blit(Texture source, RenderTexture? dest, Material? material, int pass);

    /// <summary>Copies a block of source (null: the screen), origin lower-left, into dest at (destX, destY).</summary>
    void ReadPixels(RenderTexture? source, Rect block, Texture2D dest, int destX, int destY);

    void Release(RenderTexture texture);
}

public static class RenderBackend
{
    static IRenderBackend current = new HeadlessRenderBackend();

    public static IRenderBackend Current
    {
        get => current;
        set => current = value ?? new HeadlessRenderBackend();
    }

    /// <summary>Whether a real GPU draws (false headless): lets effects skip work nobody will see.</summary>
    public static bool HasWindow => current is not HeadlessRenderBackend;
}

/// <summary>
/// Headless drawing: a camera clears its target to its background colour, blits copy pixels with
/// bilinear sampling (material passes are not run), read-back copies the memory pixels.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    Texture2D? screen;

    internal Texture2D Screen
    {
        get
        {
            int w = Math.Max(1, Brazenwings.Engine.Screen.width), h = Math.Max(1, Brazenwings.Engine.Screen.height);
            if (screen is null || screen.width != w || screen.height != h)
                screen = new Texture2D(w, h, TextureFormat.RGBA32, false) { wrapMode = TextureWrapMode.Clamp };
            return screen;
        }
    }

    public void RenderCamera(Camera camera, Shader? replacement)
    {
        var target = camera.targetTexture is { } rt ? rt.Pixels : Screen;
        if (camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            var c = (Color32)camera.backgroundColor;
            var r = camera.PixelRectOn(target.width, target.height);
            int x0 = Math.Clamp((int)r.x, 0, target.width), y0 = Math.Clamp((int)r.y, 0, target.height);
            int x1 = Math.Clamp((int)(r.x + r.width), 0, target.width), y1 = Math.Clamp((int)(r.y + r.height), 0, target.height);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    target.SetPixel32(x, y, c);
        }
        camera.targetTexture?.Touched();
    }

    public void Blit(Texture source, RenderTexture? dest, Material? material, int pass)
    {
        var from = source switch
        {
            Texture2D t => t,
            RenderTexture r => r.Pixels,
            _ => null,
        };
        if (from is null) return;
        var to = dest is null ? Screen : dest.Pixels;
        for (int y = 0; y < to.height; y++)
            for (int x = 0; x < to.width; x++)
                to.SetPixel(x, y, from.GetPixelBilinear((x + 0.5f) / to.width, (y + 0.5f) / to.height));
        dest?.Touched();
    }

    public void ReadPixels(RenderTexture? source, Rect block, Texture2D dest, int destX, int destY)
    {
        var from = source is null ? Screen : source.Pixels;
        CopyBlock(from, block, dest, destX, destY);
    }

    internal static void CopyBlock(Texture2D from, Rect block, Texture2D dest, int destX, int destY)
    {
        int bx = (int)block.x, by = (int)block.y, bw = (int)block.width, bh = (int)block.height;
        for (int y = 0; y < bh; y++)
        {
            int sy = by + y, dy = destY + y;
            if (sy < 0 || sy >= from.height || dy < 0 || dy >= dest.height) continue;
            for (int x = 0; x < bw; x++)
            {
                int sx = bx + x, dx = destX + x;
                if (sx < 0 || sx >= from.width || dx < 0 || dx >= dest.width) continue;
                dest.SetPixel32(dx, dy, from.GetPixel32(sx, sy));
            }
        }
    }

    public void Release(RenderTexture texture) { }
}
