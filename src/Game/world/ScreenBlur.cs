using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// A camera effect that blurs and darkens every image its camera renders while it is on: the backdrop
/// behind popups on devices that can afford it.
/// </summary>
public class UIBlur : MonoBehaviour
{
    public const string ShaderName = "Hidden/UIBlur";

    public float m_blurScaleRatio = 1f;
    public float m_darkenFactor = 0.6f;
    public float m_lerpFactor;

    Material? material;

    void Awake() => enabled = false;

    public void StartEffect() => enabled = true;

    public void StopEffect() => enabled = false;

    void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        material ??= new Material(Shader.Find(ShaderName));
        material.SetTexture("_OrigTex", source);
        material.SetFloat("_LerpFactor", m_lerpFactor);
        material.SetFloat("_DarkenFactor", m_darkenFactor);
        int w = Math.Max(1, (int)(Screen.width * m_blurScaleRatio)), h = Math.Max(1, (int)(Screen.height * m_blurScaleRatio));
        var a = RenderTexture.GetTemporary(w, h);
        var b = RenderTexture.GetTemporary(w, h);
        Graphics.Blit(source, a, material, 0);
        Graphics.Blit(a, b, material, 1);
        // A's first picture is done with: B goes back into it.
        Graphics.Blit(b, a, material, 2);
        Graphics.Blit(a, destination, material, 3);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }
}

/// <summary>
/// A texture widget that, when shown, captures its camera at a sixteenth of the screen and smooths the picture
/// on the processor, one pass a frame, then tells a chosen object it is done.
/// </summary>
public class ScreenBlurBase : MonoBehaviour
{
    public UITexture? uiTexture;
    public Camera? sourceCamera;
    public GameObject? AtEndTargetObject;
    public string AtEndTargetMessage = "";
    public int blurIntensity = 4;
    public bool disableDinamicBlur;

    Texture2D? captured;
    Coroutine? routine;

    protected virtual void Awake()
    {
        uiTexture = GetComponent<UITexture>();
        if (!disableDinamicBlur && uiTexture is not null)
        {
            var black = new Texture2D(1, 1, TextureFormat.RGB24, false);
            black.SetPixel(0, 0, Color.black);
            black.Apply();
            uiTexture.mainTexture = black;
        }
    }

    void OnEnable()
    {
        if (uiTexture is not null) uiTexture.enabled = true;
        if (disableDinamicBlur)
        {
            DoAtEnd();
            return;
        }
        if (uiTexture is not null) uiTexture.mainTexture = null;
        routine = StartCoroutine(Blur());
    }

    void OnDisable()
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
        if (uiTexture is not null) uiTexture.enabled = false;
    }

    void OnDestroy() => Release();

    public Texture2D? GetBlurredTexture() => uiTexture?.mainTexture;

    protected virtual void InitCamera() { }

    protected virtual void UnsetCamera() { }

    protected virtual void DoAtEnd()
    {
        if (AtEndTargetObject != null && !string.IsNullOrEmpty(AtEndTargetMessage))
            AtEndTargetObject.SendMessage(AtEndTargetMessage, SendMessageOptions.DontRequireReceiver);
    }

    IEnumerator Blur()
    {
        int w = Math.Max(1, Screen.width / 16), h = Math.Max(1, Screen.height / 16);
        yield return new WaitForEndOfFrame();
        Capture(w, h);
        for (int i = 0; i < blurIntensity && captured is not null; i++)
        {
            var pixels = captured.GetPixels32();
            Smooth(pixels, captured.width, captured.height);
            captured.SetPixels32(pixels);
            captured.Apply();
            yield return null;
        }
        routine = null;
        DoAtEnd();
    }

    void Capture(int w, int h)
    {
        // A new capture releases the last: pausing again and again keeps one small texture alive.
        Release();
        captured = new Texture2D(w, h, TextureFormat.RGB24, false) { filterMode = FilterMode.Trilinear };
        // A scene that rebuilds its cameras leaves the chosen one gone: the main camera stands in.
        if (sourceCamera == null) sourceCamera = Camera.main;
        if (sourceCamera != null)
        {
            var target = RenderTexture.GetTemporary(w, h, 24);
            InitCamera();
            var before = sourceCamera.targetTexture;
            sourceCamera.targetTexture = target;
            sourceCamera.Render();
            var active = RenderTexture.active;
            RenderTexture.active = target;
            captured.ReadPixels(new Rect(0f, 0f, w, h), 0, 0);
            RenderTexture.active = active;
            sourceCamera.targetTexture = before;
            RenderTexture.ReleaseTemporary(target);
            UnsetCamera();
        }
        captured.Apply();
        if (uiTexture is not null) uiTexture.mainTexture = captured;
    }

    void Release()
    {
        if (captured != null) Destroy(captured);
        captured = null;
    }

    /// <summary>
    /// One smoothing pass in place, rows from the top down and columns from the left: each inner pixel becomes
    /// (right + 2 centre + left + next row + previous row) / 6, the left and upper neighbours already smoothed.
    /// The border keeps its colours. Rows are stored bottom first.
    /// </summary>
    public static void Smooth(Color32[] pixels, int width, int height)
    {
        for (int y = height - 2; y >= 1; y--)
            for (int x = 1; x < width - 1; x++)
            {
                int i = y * width + x;
                Color32 c = pixels[i], l = pixels[i - 1], r = pixels[i + 1], up = pixels[i + width], down = pixels[i - width];
                pixels[i] = new Color32(
                    (byte)((r.r + 2 * c.r + l.r + down.r + up.r) / 6),
                    (byte)((r.g + 2 * c.g + l.g + down.g + up.g) / 6),
                    (byte)((r.b + 2 * c.b + l.b + down.b + up.b) / 6),
                    c.a);
            }
    }

    /// <summary>A new texture of the given size and the source's format, sampled bilinearly from the source.</summary>
    public static Texture2D ScaleTexture(Texture2D source, int targetWidth, int targetHeight)
    {
        var result = new Texture2D(targetWidth, targetHeight, source.format, false);
        var pixels = new Color[targetWidth * targetHeight];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = source.GetPixelBilinear((float)(i % targetWidth) / targetWidth, (float)(i / targetWidth) / targetHeight);
        result.SetPixels(pixels);
        result.Apply();
        return result;
    }
}
