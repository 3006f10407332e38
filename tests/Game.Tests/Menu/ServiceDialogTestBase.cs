using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Menu;

/// <summary>The menu test world with the services' static state fresh and the real dialogs installed.</summary>
public abstract class ServiceDialogTestBase : MenuTestBase
{
    protected readonly StandaloneServiceGameHub Hub = new();

    protected ServiceDialogTestBase()
    {
        MainThreadDispatcherScript.ClearQueue();
        ServerBackend.ResetForTests();
        AdController.ResetForTests();
        AdProvider.ResetForTests();
        DynamicBuildCode.ResetForTests();
        UIServiceDialogs.FlightScreen = null;
        Backend.Client = null;
        IServiceGameHub.Current = Hub;
        IServiceDialogs.Current = new UIServiceDialogs();
        IGameDataMenus.Current = new UIGameDataMenus();
    }

    public override void Dispose()
    {
        if (Backend.Client is IDisposable own) own.Dispose();
        Backend.Client = null;
        WebRequest.MessageHandler = null;
        RemoteConfig.Now = () => DateTime.Now;
        IServiceDialogs.Current = new LoggingServiceDialogs();
        IGameDataMenus.Current = new HeadlessGameDataMenus();
        IServiceGameHub.Current = new StandaloneServiceGameHub();
        ServerBackend.ResetForTests();
        base.Dispose();
    }

    /// <summary>Window pixels (bottom-left origin, as input reports them) of a widget's centre.</summary>
    protected static Vector2 ScreenCentre(GameObject go)
    {
        var w = go.GetComponent<UIWidget>() ?? throw new InvalidOperationException(go.name + " is not a widget");
        var d = w.drawingDimensions;
        var p = UILayout.RootMatrix(w.transform).Apply((d.x + d.z) / 2f, (d.y + d.w) / 2f);
        float k = UIRoot.FindRoot(w.transform)!.pixelSizeAdjustment;
        return new Vector2(Screen.width * 0.5f + p.x / k, Screen.height * 0.5f + p.y / k);
    }

    /// <summary>Clicks a button where it is drawn; the click must land on that very button.</summary>
    protected void ClickButton(GameObject button)
    {
        var at = ScreenCentre(button);
        Assert.Same(button, UICamera.Raycast(at));
        Click(at);
    }

    /// <summary>Frames until the condition holds; answers of the in-process service come from other threads.</summary>
    protected static void RunUntil(Func<bool> done, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Still waiting for: " + what);
            Frames();
            Thread.Sleep(1);
        }
    }

    protected void AssertNoExceptions() => Assert.DoesNotContain(Logged, l => l.type == LogType.Exception);
}
