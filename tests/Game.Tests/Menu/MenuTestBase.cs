using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Menu;

/// <summary>
/// A fresh engine, a throw-away preference folder, a 1024 x 768 window with a UI root and synthetic input.
/// Real frames run through the engine loop at 0.02 s each.
/// </summary>
public abstract class MenuTestBase : IDisposable
{
    protected readonly List<(LogType type, string message)> Logged = [];
    readonly Debug.LogSink sink;
    readonly string folder;
    protected readonly UISyntheticInput Input = new();
    protected readonly UIRoot Root;

    protected MenuTestBase()
    {
        // The throw-away store first: the engine reset reloads the hub's settings from the current store.
        folder = Path.Combine(Path.GetTempPath(), "bw-menu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        PlayerPrefs.Reset(folder);
        EngineLoop.Reset();
        Debug.ConsoleEnabled = false;
        sink = (type, message, _) => { lock (Logged) Logged.Add((type, message)); };
        Debug.AddSink(sink);
        Screen.SetResolution(1024, 768, false);
        UICamera.inputSource = Input;
        Master.ActiveMenu = Master.currentPage = Master.previusPage = "";
        Root = new GameObject("UI Root").AddComponent<UIRoot>();
    }

    public virtual void Dispose()
    {
        UICamera.inputSource = null;
        PlayerPrefs.Reset(null);
        EngineLoop.Reset();
        Debug.RemoveSink(sink);
        Debug.ConsoleEnabled = true;
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected static void Frames(int n = 1, float dt = 0.02f) => EngineLoop.RunFrames(n, dt);

    protected GameObject Child(string name, Transform? parent = null, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Root.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }

    protected static Vector2 P(float x, float y) => new(512f + x, 384f + y);

    protected void Click(Vector2 at)
    {
        Input.MouseDown(at);
        Frames();
        Input.MouseUp(at);
        Frames();
    }
}

/// <summary>A view that records what the switcher and the relays do to it.</summary>
public class RecordingView : ViewManagerBase
{
    public readonly List<string> Calls = [];

    public override void InitView()
    {
        Calls.Add("init");
        base.InitView();
    }

    public override void CloseView()
    {
        Calls.Add("close");
        base.CloseView();
    }

    void PlayClick() => Calls.Add("PlayClick");
    void PlayPress() => Calls.Add("PlayPress");
    void PlayRelease() => Calls.Add("PlayRelease");
    void CheckChanged(object value) => Calls.Add("CheckChanged:" + value);
    void CrossFadeMiddle() => Calls.Add("CrossFadeMiddle");
    void CrossFadeEnd() => Calls.Add("CrossFadeEnd");
}
