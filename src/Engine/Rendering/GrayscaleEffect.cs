namespace Brazenwings.Engine;

/// <summary>
/// A full-screen image effect of a camera: while enabled, what the camera drew is shown in grey levels
/// (luminance weights 0.299, 0.587, 0.114), as the renderer's "Hidden/Grayscale" pass draws it.
/// </summary>
public sealed class GrayscaleEffect : MonoBehaviour
{
    public const string ShaderName = "Hidden/Grayscale";

    /// <summary>How far the picture goes to grey: 0 none, 1 fully grey.</summary>
    public float amount = 1f;
    Material? material;

    public static float Luminance(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    /// <summary>The colour as the effect shows it.</summary>
    public Color Apply(Color c)
    {
        float y = Luminance(c);
        float t = Mathf.Clamp01(amount);
        return new Color(c.r + (y - c.r) * t, c.g + (y - c.g) * t, c.b + (y - c.b) * t, c.a);
    }

    void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        material ??= new Material(Shader.Find(ShaderName)!);
        material.SetFloat("_Amount", Mathf.Clamp01(amount));
        Graphics.Blit(source, destination, material);
    }
}
