using Brazenwings.Content.Models;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "Scene/LandingPath": the landing path's watcher with its gate, a thin square frame 30 m across, and one
/// shared unlit translucent material that the speed colours red (too slow or too fast), amber, green.
/// </summary>
public static class LandingPathTemplate
{
    public const string Name = "Scene/LandingPath";
    public const float GateSideM = 30f;

    public static void Register() => Resources.RegisterTemplate(Name, Build);

    static GameObject Build()
    {
        var go = new GameObject("LandingPathDraw");
        var draw = go.AddComponent<LandingPathDraw>();
        var material = new Material(Shader.Find("Particles/Alpha Blended")) { name = "landing gate", color = new Color(0.2f, 1f, 0.3f, 0.55f) };
        const float bar = 1.2f, half = GateSideM / 2f;
        var gate = ModelKit.Part("Gate", go.transform, Vector3.zero, material, b =>
        {
            b.Box(new Vector3(0f, half, 0f), new Vector3(GateSideM, bar, bar), Color.white);
            b.Box(new Vector3(0f, -half, 0f), new Vector3(GateSideM, bar, bar), Color.white);
            b.Box(new Vector3(half, 0f, 0f), new Vector3(bar, GateSideM, bar), Color.white);
            b.Box(new Vector3(-half, 0f, 0f), new Vector3(bar, GateSideM, bar), Color.white);
        });
        draw.Gate = gate;
        draw.GateMaterial = material;
        draw.SpeedColors =
        [
            new Color(1f, 0.15f, 0.1f, 0.55f),
            new Color(1f, 0.7f, 0.1f, 0.55f),
            new Color(0.2f, 1f, 0.3f, 0.55f),
        ];
        return go;
    }
}
