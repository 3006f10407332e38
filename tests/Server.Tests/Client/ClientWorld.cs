/*
 * Lets tests run the game's client code without a screen, against a real service host.
 * `ClientWorld.Start` resets the client's static state, installs `RecordingDialogs` and the hub,
 * starts the host and wraps one of its clients in a `ScriptedClient` that becomes
 * `Backend.Client`. A test then steps frames, answers the boxes the services opened and inspects
 * what was recorded. Since all this state is process-wide, only one world can be live at a time,
 * and it must be disposed to put the defaults back.
 */
using System.Text.Json.Nodes;
using Brazenwings.Engine;
using Brazenwings.Game;
using Brazenwings.Service;

namespace Brazenwings.Server.Tests.Client;

/// <summary>The menus' boxes as the services see them: recorded, answered by a rule or left open for the test.</summary>
sealed class RecordingDialogs : IServiceDialogs
{
    /// <summary>
    /// Holds the callbacks uncalled, so the test decides when and how a box is answered. The text
    /// and the button colour are not kept.
    /// </summary>
    public sealed record Box(string Title, string Cancel, string Confirm, Action? OnCancel, Action? OnConfirm, bool CancelIsChoice = false);

    public bool HasMenu { get; set; } = true;
    public bool HasFlightScreen { get; set; }
    public List<string> Views { get; } = [];
    public List<Box> Boxes { get; } = [];
    /// <summary>
    /// The newest unanswered box. A later box takes its place even if this one was never answered;
    /// `Boxes` still lists both.
    /// </summary>
    public Box? Open { get; private set; }
    public int FlightBoxHides { get; private set; }
    public List<string> Popups { get; } = [];
    public bool PrivacyShown { get; private set; }
    public bool? UpdateMandatory { get; private set; }
    /// <summary>
    /// Set only when a card is shown while `HoldCard` is on; it is null before that, and calling it
    /// reports the card as closed.
    /// </summary>
    public Action? CloseCard { get; private set; }
    /// <summary>Keep the interstitial card up until the test closes it.</summary>
    public bool HoldCard { get; set; }

    public void StartActivityIndicator(bool blockInteraction) { }
    public void StopActivityIndicator() { }
    public void LoadView(string name) => Views.Add(name);

    public void ShowMessageBox(string title, string text, string cancel, string confirm, Action? onCancel, Action? onConfirm, bool greenConfirm,
        bool cancelIsChoice = false) =>
        Boxes.Add(Open = new Box(title, cancel, confirm, onCancel, onConfirm, cancelIsChoice));

    public void ShowFlightMessageBox(string title, string text, string cancel, string confirm, Action? onCancel, Action? onConfirm) =>
        Boxes.Add(Open = new Box(title, cancel, confirm, onCancel, onConfirm));

    public void HideFlightMessageBox() => FlightBoxHides++;

    /// <summary>
    /// Unlike the message boxes, a popup is confirmed on the spot and leaves only its title, so a
    /// test cannot choose cancel here.
    /// </summary>
    public void ShowPopup(string title, string message, string confirm, string cancel, Action? onConfirm, Action? onCancel)
    {
        Popups.Add(title);
        onConfirm?.Invoke();
    }

    /// <summary>
    /// Recorded as a box too, so `Confirm` accepts the notice. There is no cancel callback, and the
    /// link callback is dropped.
    /// </summary>
    public void ShowPrivacyNotice(string title, string text, string linkLabel, string acceptLabel, Action onAccept, Action onLink)
    {
        PrivacyShown = true;
        Boxes.Add(Open = new Box("PRIVACY:" + title, "", acceptLabel, null, onAccept));
    }

    public void HidePrivacyNotice() { }

    /// <summary>
    /// Records only whether the update was mandatory; `onLater` is not called, so whatever waits
    /// for it stays waiting.
    /// </summary>
    public void ShowUpdatePopup(bool mandatory, Action? onLater) => UpdateMandatory = mandatory;

    /// <summary>
    /// Reports the card as shown within the call and, unless it is held, as closed right after. The
    /// waiting time is ignored.
    /// </summary>
    public void ShowInterstitialCard(float closableAfterSeconds, Action onShown, Action onClosed)
    {
        onShown();
        if (HoldCard) CloseCard = onClosed;
        else onClosed();
    }

    public void Confirm()
    {
        var box = Open ?? throw new InvalidOperationException("no box is open");
        // Cleared before the callback runs, because the callback may open the next box; clearing
        // afterwards would lose it.
        Open = null;
        box.OnConfirm?.Invoke();
    }

    /// <summary>
    /// Like `Confirm`, but a box without a cancel callback simply closes. Throws when no box is
    /// open, so a test that expected one fails here.
    /// </summary>
    public void Cancel()
    {
        var box = Open ?? throw new InvalidOperationException("no box is open");
        Open = null;
        box.OnCancel?.Invoke();
    }
}

/// <summary>A backend client that can be told to fail calls or to answer a server function with a fixed result.</summary>
sealed class ScriptedClient(IBackendClient inner) : IBackendClient
{
    public bool FailFunctions { get; set; }
    /// <summary>
    /// Affects the device login only; the games service logins still reach the host.
    /// </summary>
    public bool FailLogins { get; set; }
    public JsonObject? FunctionAnswer { get; set; }
    /// <summary>
    /// A field rather than a property, since `Interlocked.Increment` needs a reference to it.
    /// Scripted failures and fixed answers are counted as well.
    /// </summary>
    public int FunctionCalls;

    public string TitleId { get => inner.TitleId; set => inner.TitleId = value; }
    public bool IsLoggedIn => inner.IsLoggedIn;
    public string? SessionTicket => inner.SessionTicket;
    public void ForgetLogin() => inner.ForgetLogin();
    public Task<BackendResult<LoginResult>> LoginWithDeviceAsync(DeviceLoginRequest request) =>
        FailLogins
            ? Task.FromResult<BackendResult<LoginResult>>(new BackendError(BackendErrorCode.ServiceUnavailable, "scripted failure", 503))
            : inner.LoginWithDeviceAsync(request);
    public Task<BackendResult<LoginResult>> LoginWithGamesServiceAsync(string code) => inner.LoginWithGamesServiceAsync(code);
    public Task<BackendResult<LoginResult>> LoginWithOtherGamesServiceAsync(string credential) => inner.LoginWithOtherGamesServiceAsync(credential);
    public Task<BackendResult<BackendUnit>> LinkGamesServiceAsync(string code) => inner.LinkGamesServiceAsync(code);
    public Task<BackendResult<Dictionary<string, UserDataRecord>>> GetPlayerDataAsync(IReadOnlyList<string> keys) => inner.GetPlayerDataAsync(keys);
    public Task<BackendResult<BackendUnit>> UpdatePlayerDataAsync(IReadOnlyDictionary<string, string> data) => inner.UpdatePlayerDataAsync(data);
    public Task<BackendResult<Dictionary<string, UserDataRecord>>> GetReadOnlyDataAsync(IReadOnlyList<string> keys) => inner.GetReadOnlyDataAsync(keys);
    public Task<BackendResult<Dictionary<string, string>>> GetTitleDataAsync(IReadOnlyList<string> keys) => inner.GetTitleDataAsync(keys);

    public Task<BackendResult<FunctionResult>> ExecuteFunctionAsync(string name, JsonObject? args, bool stream)
    {
        Interlocked.Increment(ref FunctionCalls);
        // Failure is checked before the fixed answer, so it wins when both are set.
        if (FailFunctions)
            return Task.FromResult<BackendResult<FunctionResult>>(new BackendError(BackendErrorCode.ServiceUnavailable, "scripted failure", 503));
        // The answer is cloned for each call: a caller that changes its result or attaches it to
        // another JSON tree does not disturb the next one.
        if (FunctionAnswer is { } answer)
            return Task.FromResult(BackendResult<FunctionResult>.Success(new FunctionResult { FunctionName = name, Result = answer.DeepClone() }));
        return inner.ExecuteFunctionAsync(name, args, stream);
    }

    public Task<BackendResult<string>> GetFileAsync(string fileName) => inner.GetFileAsync(fileName);
    public Task<BackendResult<BackendUnit>> InsertScenarioAsync(ScenarioUpload scenario) => inner.InsertScenarioAsync(scenario);
    public Task<BackendResult<string>> GetRatesAsync(string deviceId) => inner.GetRatesAsync(deviceId);
    public Task<BackendResult<BackendUnit>> RateScenarioAsync(string id, int stars, int rates) => inner.RateScenarioAsync(id, stars, rates);
}

/// <summary>
/// The game's client side over a real service host, headless: fresh store and user data folder, the engine
/// reset, frames stepped for real. One device per <see cref="UseDevice"/> (a user data folder of its own).
/// </summary>
sealed class ClientWorld : IAsyncDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "bw-client-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null when the variable was not set; handing null back in `DisposeAsync` removes it again.
    /// </summary>
    readonly string? savedHome = Environment.GetEnvironmentVariable("BRAZENWINGS_HOME");

    public TestHost Host { get; private set; } = null!;
    public ScriptedClient Client { get; private set; } = null!;
    public RecordingDialogs Dialogs { get; } = new();
    public StandaloneServiceGameHub Hub { get; } = new();

    /// <summary>
    /// The user data folder and the store are redirected first, so the resets and the host start
    /// work on this world's folder. The dispatcher queue is emptied so that callbacks left by an
    /// earlier test cannot run here, and the clocks return to real time, since a test may have
    /// replaced them.
    /// </summary>
    public static async Task<ClientWorld> Start(HostKind kind)
    {
        var world = new ClientWorld();
        Directory.CreateDirectory(world.folder);
        world.UseDevice("device-a");
        // The store lies beside the device folders, not inside one, so switching devices keeps the
        // same preferences.
        PlayerPrefs.Reset(Path.Combine(world.folder, "prefs"));
        EngineLoop.Reset();
        MainThreadDispatcherScript.ClearQueue();
        ServerBackend.ResetForTests();
        AdController.ResetForTests();
        AdProvider.ResetForTests();
        DynamicBuildCode.ResetForTests();
        RemoteConfig.Now = () => DateTime.Now;
        Repetitions.Now = () => DateTime.Now;
        IServiceDialogs.Current = world.Dialogs;
        IServiceGameHub.Current = world.Hub;
        world.Host = await TestHost.Start(kind);
        world.ConnectNewClient();
        return world;
    }

    /// <summary>Switches to another device: its own user data folder, so its own device id.</summary>
    public void UseDevice(string name) =>
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", Path.Combine(folder, name));

    /// <summary>
    /// The new client has no login, and its scripted failures and answers start out switched off.
    /// The host and its data stay.
    /// </summary>
    public void ConnectNewClient()
    {
        Client = new ScriptedClient(Host.NewClient());
        Backend.Client = Client;
    }

    /// <summary>A new process on the same machine: the client's static state starts again, the store stays.</summary>
    public void RestartGame()
    {
        // Only the login state and the client start again; the ad classes and the engine loop are
        // left as they are.
        ServerBackend.ResetForTests();
        ConnectNewClient();
    }

    /// <summary>
    /// One frame is 0.02 seconds of game time, so a wait of one game second takes 50 frames.
    /// </summary>
    public void Frame() => EngineLoop.Step(0.02f);

    /// <summary>Steps frames until the condition holds; answers from the HTTP host arrive on other threads.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        // The limit is real time, not game time. The condition is tested before the first step, so
        // one that already holds costs no frame, and the short sleep lets the threads delivering
        // answers run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Still waiting for: " + what);
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns as soon as the login is no longer in progress, whether it succeeded or failed; the
    /// caller has to check which.
    /// </summary>
    public void LoginAndWait()
    {
        ServerBackend.Login();
        RunUntil(() => ServerBackend.Initialization != InitializationState.INITIALIZING, "the login");
    }

    public async ValueTask DisposeAsync()
    {
        // A client the wiring made (not one of the host's) owns its service.
        if (Backend.Client is InProcessBackendClient own) own.Dispose();
        // The client and the static hooks are taken down before the host stops, so nothing still
        // set up here calls into a disposed host.
        Backend.Client = null;
        WebRequest.MessageHandler = null;
        IServiceDialogs.Current = new LoggingServiceDialogs();
        IServiceGameHub.Current = new StandaloneServiceGameHub();
        IGameDataBackend.Current = new OfflineGameDataBackend();
        EngineLoop.Reset();
        PlayerPrefs.Reset(null);
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", savedHome);
        await Host.DisposeAsync();
        // Comes after the host and the store have let go of the folder. If a file is still in use,
        // the folder is left behind rather than failing the test.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
