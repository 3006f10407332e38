using System.Reflection;
using Brazenwings.Content;
using Brazenwings.Desktop;
using Brazenwings.Engine.UI;
using Brazenwings.Service;
using StartScene = Brazenwings.Content.StartScene;

namespace Brazenwings.Game.Tests.Content;

/// <summary>
/// The real start-up (the desktop's GameStartup) in a fresh user data folder: every hook the game exposes is
/// filled by the game itself, and the start scene's chain, run in real frames, logs the player in and leaves the
/// aircraft level tables in the store.
/// </summary>
[Collection("Engine")]
public sealed class StartupWiringTests : IDisposable
{
    static readonly Assembly[] GameAssemblies =
        [typeof(EngineLoop).Assembly, typeof(Master).Assembly, typeof(ContentRegistry).Assembly, typeof(BackendService).Assembly];

    // Hooks whose default already is the game's own answer (they read the process's own facts).
    static readonly HashSet<string> OwnDefaults = new(StringComparer.Ordinal)
    {
        "HubPlatform.SystemLanguage", "HubPlatform.ApplicationVersion", "HubPlatform.IsPhonePlatform",
        "HubPlatform.SetLocalizationLanguage", "HubPlatform.SetSoundVolume", "HubPlatform.SetListenerVolume",
        "HubPlatform.SetMusicObjectVolume", "HubPlatform.SetNeverSleep", "HubPlatform.ScreenWidth",
        "HubPlatform.ScreenDpi", "HubPlatform.SupportsShadows", "WeatherSet.DeviceModel",
    };

    // Filled by their owner while it lives, not at start-up: the running level takes the view button's hook
    // (the way-out tests check it switches the camera).
    static readonly HashSet<string> InstalledByOwner = new(StringComparer.Ordinal) { "Master.ApplyCameraViewToLevel" };

    readonly string folder = Path.Combine(Path.GetTempPath(), "bw-startup-" + Guid.NewGuid().ToString("N"));
    readonly string? savedHome = Environment.GetEnvironmentVariable("BRAZENWINGS_HOME");
    readonly string? savedService = Environment.GetEnvironmentVariable(Backend.AddressVariable);
    readonly List<(FieldInfo Field, object? Value)> saved = [];
    readonly IServiceGameHub savedHub = IServiceGameHub.Current;
    readonly IServiceDialogs savedDialogs = IServiceDialogs.Current;
    readonly IGameDataBackend savedData = IGameDataBackend.Current;
    readonly IGameDataMenus savedMenus = IGameDataMenus.Current;
    readonly bool savedRelease = QualitySet.forceMemoryRelease;
    readonly QualitySet.QualityLevel savedPopup = QualitySet.PopupBGEffectLevel;
    readonly int savedProcessors = SystemInfo.processorCount;
    readonly eMarket savedMarket = Master.Market;

    public StartupWiringTests()
    {
        // The input mapping hooks itself into the engine's frame once per process: hooked before the snapshot,
        // so that restoring it does not unhook the keys of every later flight.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(InputMap).TypeHandle);
        // Every static delegate of the game goes back as it was: later tests must not run on the start-up's wiring.
        foreach (var f in StaticDelegateFields()) saved.Add((f, f.GetValue(null)));
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", folder);
        Environment.SetEnvironmentVariable(Backend.AddressVariable, null);
        EngineLoop.Reset();
        PlayerPrefs.Reset(null);
        MainThreadDispatcherScript.ClearQueue();
        ServerBackend.ResetForTests();
        AdController.ResetForTests();
        AdProvider.ResetForTests();
        Debug.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        GameStartup.Stop();
        if (Backend.Client is IDisposable own) own.Dispose();
        Backend.Client = null;
        WebRequest.MessageHandler = null;
        foreach (var (f, v) in saved) f.SetValue(null, v);
        IServiceGameHub.Current = savedHub;
        IServiceDialogs.Current = savedDialogs;
        IGameDataBackend.Current = savedData;
        IGameDataMenus.Current = savedMenus;
        QualitySet.forceMemoryRelease = savedRelease;
        QualitySet.PopupBGEffectLevel = savedPopup;
        SystemInfo.processorCount = savedProcessors;
        Master.Market = savedMarket;
        ServerBackend.ResetForTests();
        AdController.ResetForTests();
        EngineLoop.Reset();
        PlayerPrefs.Reset(null);
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", savedHome);
        Environment.SetEnvironmentVariable(Backend.AddressVariable, savedService);
        Debug.ConsoleEnabled = true;
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static IEnumerable<FieldInfo> StaticDelegateFields() =>
        GameAssemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly && !f.IsLiteral)
            // A non-public event's subscribers are the engine's own wiring, made on first use (the physics' pose
            // watch), not hooks the start-up fills: taking them back would unhook it for every later test.
            .Where(f => f.DeclaringType!.GetEvent(f.Name, BindingFlags.Static | BindingFlags.NonPublic) is null);

    /// <summary>Public static delegate fields and settable properties: the hooks other code can fill.</summary>
    static IEnumerable<(string Name, Func<Delegate?> Read)> PublicHooks()
    {
        foreach (var t in GameAssemblies.SelectMany(a => a.GetExportedTypes()).Where(t => !t.ContainsGenericParameters))
        {
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly)
                    yield return (t.Name + "." + f.Name, () => (Delegate?)f.GetValue(null));
            foreach (var p in t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType) && p.SetMethod is { IsPublic: true })
                    yield return (t.Name + "." + p.Name, () => (Delegate?)p.GetValue(null));
        }
    }

    /// <summary>A default written inline where the hook is declared (a lambda of the static initialiser).</summary>
    static bool IsDeclaredDefault(Delegate d) =>
        d.GetInvocationList().All(x => x.Method.Name.StartsWith("<.cctor>", StringComparison.Ordinal));

    static Delegate? EventField(Type type, string name) =>
        (Delegate?)type.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null);

    [Fact]
    public void The_real_start_up_fills_every_hook_of_the_game()
    {
        GameStartup.Start();

        var hooks = PublicHooks().ToList();
        Assert.NotEmpty(hooks);
        var empty = hooks.Where(h => !OwnDefaults.Contains(h.Name) && !InstalledByOwner.Contains(h.Name) && (h.Read() is not { } d || IsDeclaredDefault(d)))
            .Select(h => h.Name).ToList();
        Assert.True(empty.Count == 0, "Hooks the start-up leaves empty: " + string.Join(", ", empty));

        // Events the game answers itself.
        Assert.NotNull(EventField(typeof(Game.Level), nameof(Game.Level.StageReached)));
        Assert.NotNull(EventField(typeof(Screen), nameof(Screen.ResolutionRequested)));
        // The service, the games service's boxes and the menus.
        Assert.IsType<InProcessBackendClient>(Backend.Client);
        Assert.IsType<MasterServiceGameHub>(IServiceGameHub.Current);
        Assert.IsType<UIServiceDialogs>(IServiceDialogs.Current);
        Assert.IsType<ServerBackendGameData>(IGameDataBackend.Current);
        Assert.IsType<UIGameDataMenus>(IGameDataMenus.Current);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("Details Low", true)]
    [InlineData("Details Medium", true)]
    [InlineData("Details Full", false)]
    public void The_stored_detail_level_sets_the_memory_release_and_the_plain_popup_backdrop(string? stored, bool release)
    {
        if (stored is not null) PlayerPrefs.SetString(QualitySet.DetailLevelKey, stored);
        // A first run on a two-core device with a wide screen stores the medium level.
        SystemInfo.processorCount = 2;
        Master.Market = eMarket.GOOGLE;
        QualitySet.forceMemoryRelease = !release;
        QualitySet.PopupBGEffectLevel = QualitySet.QualityLevel.HIGH;

        GameStartup.Start();

        Assert.Equal(release, QualitySet.forceMemoryRelease);
        Assert.Equal(QualitySet.QualityLevel.LOW, QualitySet.PopupBGEffectLevel);
        Assert.Equal(stored switch { "Details Low" => 0, "Details Full" => 2, _ => 1 }, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_start_scene_logs_in_to_the_in_process_service_and_leaves_the_level_tables_stored()
    {
        GameStartup.Start();
        ContentRegistry.RegisterAll();
        foreach (var id in Master.ListAircrafts) Assert.False(PlayerPrefs.HasKey(MngAircraftLevel.WeaponSetKey(id)));
        // The settings download is not due and no consent is needed, so the chain runs through by itself.
        PlayerPrefs.SetString(RemoteConfig.LastDownloadKey, DateTime.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(ConsentInformation.ConsentKey, 0);

        // The chain runs on into the intro, which logs in and, on a first start, leaves for the first flight.
        SceneManager.LoadScene(StartScene.Name);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (SceneManager.GetActiveScene().name != "level1" && DateTime.UtcNow < deadline)
        {
            EngineLoop.Step(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.Equal("level1", SceneManager.GetActiveScene().name);
        Assert.Equal(InitializationState.INITIALIZED, ServerBackend.Initialization);
        Assert.False(string.IsNullOrEmpty(ServerBackend.UserBackendId));
        Assert.True(File.Exists(Path.Combine(folder, "service", ServiceOptions.DatabaseFileName)));
        Assert.Equal(16, Master.AircraftsAvailable!.Count);
        foreach (var id in Master.ListAircrafts)
        {
            Assert.False(string.IsNullOrEmpty(PlayerPrefs.GetString(MngAircraftLevel.WeaponSetKey(id), "")));
            Assert.NotNull(MngAircraftLevel.Get(id)!.WeaponSets);
        }
    }
}
