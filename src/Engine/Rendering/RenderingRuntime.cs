using System.Runtime.CompilerServices;

namespace Brazenwings.Engine;

/// <summary>
/// Wires the rendering layer into the runtime when the engine loads: image files become textures,
/// particles and trails advance once a frame (before anything draws), and a reset clears the scene's
/// light and atmosphere settings.
/// </summary>
internal static class RenderingRuntime
{
    static bool installed;

#pragma warning disable CA2255 // The engine has no start-up call every host makes; loading the assembly is that moment.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        if (installed) return;
        installed = true;
        Resources.RegisterLoader(".png", LoadImage);
        Resources.RegisterLoader(".jpg", LoadImage);
        Resources.RegisterLoader(".jpeg", LoadImage);
        EngineLoop.Render += AdvanceEffects;
        EngineLoop.ResetHooks += Reset;
    }

    static Object? LoadImage(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (IOException e) { Debug.LogError($"Cannot read image {file}: {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { Debug.LogError($"Cannot read image {file}: {e.Message}"); return null; }
        var texture = Texture2D.FromImageBytes(bytes, Path.GetFileNameWithoutExtension(file));
        if (texture is null) Debug.LogError($"Not a PNG or JPEG image we can decode: {file}");
        return texture;
    }

    static void AdvanceEffects()
    {
        ParticleSystem.TickAll(Time.deltaTime);
        TrailRenderer.TickAll(Time.deltaTime);
    }

    static void Reset()
    {
        RenderSettings.Reset();
        RenderTexture.active = null;
        Camera.current = null;
    }
}
