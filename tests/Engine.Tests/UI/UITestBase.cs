using Brazenwings.Engine.Tests.Core;
using Brazenwings.Engine.UI;

namespace Brazenwings.Engine.Tests.UI;

/// <summary>
/// A 1024 x 768 window, so root units equal pixels; the root's origin is the window centre
/// (512, 384 in the bottom-left pixel frame that input uses). Input comes from a synthetic source.
/// </summary>
public abstract class UITestBase : EngineTest
{
    protected readonly UISyntheticInput Input = new();
    protected readonly UIRoot Root;

    protected UITestBase()
    {
        Screen.SetResolution(1024, 768, false);
        UICamera.inputSource = Input;
        Root = new GameObject("UI Root").AddComponent<UIRoot>();
    }

    public override void Dispose()
    {
        UICamera.inputSource = null;
        base.Dispose();
    }

    /// <summary>Window point (bottom-left origin) of a root-space point.</summary>
    protected static Vector2 P(float x, float y) => new(512f + x, 384f + y);

    protected static void Frames(int n = 1, float dt = 0.02f) => EngineLoop.RunFrames(n, dt);

    protected T Add<T>(string name, Transform? parent = null, float x = 0f, float y = 0f) where T : Component
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Root.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go.AddComponent<T>();
    }

    protected UISprite Box(string name, Transform? parent, float x, float y, int w, int h, int depth = 0)
    {
        var s = Add<UISprite>(name, parent, x, y);
        s.width = w;
        s.height = h;
        s.depth = depth;
        return s;
    }

    /// <summary>Press and release the mouse at two points over two frames.</summary>
    protected void Click(Vector2 down, Vector2? up = null)
    {
        Input.MouseDown(down);
        Frames();
        Input.MouseUp(up ?? down);
        Frames();
    }
}
