/*
 * Answers questions about the running game and its host through three static classes, whose state
 * is shared by the whole process. Application works out platform, language and version on first
 * read and keeps them. Its data folder underlies two other paths: the device id lives there, and
 * IsOpenable lets file links through only from there. Quit runs the quit callbacks and raises a
 * flag, but the host has to watch QuitRequested and close. Screen holds the size that the host and
 * the game both set, and SystemInfo reports device facts and guards the stored id.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Brazenwings.Engine;

/// <summary>
/// The numbers are set by hand and have gaps, so a member added without its own number takes the
/// previous one plus one; placed after Switch = 32 it would be 33.
/// </summary>
public enum RuntimePlatform
{
    OSXEditor = 0, OSXPlayer = 1, WindowsPlayer = 2, WindowsEditor = 7, IPhonePlayer = 8, Android = 11,
    LinuxPlayer = 13, LinuxEditor = 16, WebGLPlayer = 17, WSAPlayerX86 = 18, WSAPlayerX64 = 19, WSAPlayerARM = 20,
    PS4 = 25, XboxOne = 27, tvOS = 31, Switch = 32,
}

public enum SystemLanguage
{
    /// <summary>
    /// Values follow position, from Afrikaans = 0 to Unknown = 42, so inserting or reordering a
    /// name shifts those after it and changes the meaning of any number already stored.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hugarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish,
    Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Unknown,
    /// <summary>
    /// A second name for the value 18, so both spellings compare equal; it sits last and takes no
    /// number of its own.
    /// </summary>
    Hungarian = Hugarian,
}

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>
/// Landscape shares the value 3 with LandscapeLeft: the two compare equal, and one switch cannot
/// have a case for both.
/// </summary>
public enum ScreenOrientation { Unknown = 0, Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5, Landscape = 3 }

public enum DeviceType { Unknown = 0, Handheld = 1, Console = 2, Desktop = 3 }

/// <summary>Facts about the running game and its host, and its lifetime events.</summary>
public static class Application
{
    internal static bool s_Paused;
    internal static bool s_Focused = true;
    static bool s_QuitCalled;
    /// <summary>
    /// In the nullable fields below, null means "not worked out yet" for platform, language and
    /// version, which the first read fills. For s_Reachability it means "not forced": reading never
    /// fills it, only the setter does.
    /// </summary>
    static RuntimePlatform? s_Platform;
    static SystemLanguage? s_Language;
    static NetworkReachability? s_Reachability;
    static string? s_Version;

    /// <summary>Tests point the user data folder elsewhere; null returns to the environment's choice.</summary>
    internal static string? PersistentDataPathOverride { get; set; }

    /// <summary>Opens http and https links; the desktop host plugs in the system browser.</summary>
    public static Action<string> UrlOpener { get; set; } = url => Debug.Log("Open URL: " + url);

    public static event Action? quitting;

    /// <summary>
    /// Subscribers are kept by LogRelay rather than in a compiler-made delegate field, so the hook
    /// into Debug is made only when somebody first listens. Null handlers are ignored on both
    /// sides.
    /// </summary>
    public static event Action<string, string, LogType>? logMessageReceived
    {
        add { if (value is not null) LogRelay.Add(value); }
        remove { if (value is not null) LogRelay.Remove(value); }
    }

    public static RuntimePlatform platform
    {
        // The first match wins and is kept for the rest of the run unless the setter replaces it.
        // A system that none of the checks recognises counts as LinuxPlayer.
        get => s_Platform ??= OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
            : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
            : RuntimePlatform.LinuxPlayer;
        set => s_Platform = value;
    }

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool isConsolePlatform => false;
    public static bool isEditor => false;
    public static bool isPlaying => true;
    public static bool isFocused => s_Focused;
    public static bool isPaused => s_Paused;

    /// <summary>True once Quit was called; the desktop loop reads it and closes.</summary>
    public static bool QuitRequested => s_QuitCalled;

    public static string productName { get; set; } = "Brazenwings";
    public static string companyName { get; set; } = "Brazenwings";
    public static string identifier { get; set; } = "com.brazenwings.game";
    public static int targetFrameRate { get; set; } = -1;
    public static bool runInBackground { get; set; }
    public static ThreadPriority backgroundLoadingPriority { get; set; } = ThreadPriority.Normal;

    /// <summary>The version of the game's executable (or the game library), "1.0.0" when it has none.</summary>
    public static string version
    {
        get => s_Version ??= ReadVersion();
        set => s_Version = value;
    }

    /// <summary>
    /// Tries the loaded assemblies in the listed order, so the executable wins over the game
    /// library. Within one assembly the informational version comes first, and a blank or absent
    /// one falls back to the assembly version.
    /// </summary>
    static string ReadVersion()
    {
        foreach (var name in new[] { "Brazenwings", "Brazenwings.Game" })
        {
            var asm = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == name);
            if (asm is null) continue;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrWhiteSpace(info))
            {
                // Cuts build metadata off: "1.4.2+abc" gives "1.4.2". The test is > 0, so a text
                // that starts with '+' is kept whole rather than cut to nothing.
                var plus = info.IndexOf('+');
                return plus > 0 ? info[..plus] : info;
            }
            var v = asm.GetName().Version;
            // Version.Build is -1 when only major and minor are given, so it is raised to 0:
            // version 2.5 reads as "2.5.0".
            if (v is not null) return $"{v.Major}.{v.Minor}.{System.Math.Max(0, v.Build)}";
        }
        return "1.0.0";
    }

    /// <summary>The user data folder: $BRAZENWINGS_HOME, else $XDG_DATA_HOME/brazenwings, else
    /// ~/.local/share/brazenwings; created on demand.</summary>
    public static string persistentDataPath
    {
        // The path is returned even when the folder cannot be made or written, so callers must
        // still handle their own file errors. Each read calls CreateDirectory, which does nothing
        // for an existing folder and brings back one deleted during the run.
        get
        {
            var path = PersistentDataPathOverride ?? ResolveDataPath();
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception e)
            {
                ReportUnusableFolder(path, e.Message);
                return path;
            }
            CheckWritable(path);
            return path;
        }
    }

    /// <summary>
    /// Holds two kinds of entry: a bare path has been probed, and "unusable:" plus a path has been
    /// reported. It is also the lock for both, held only for the Add and not during file access or
    /// logging.
    /// </summary>
    static readonly HashSet<string> s_CheckedFolders = [];

    // One probe per folder and run: a folder that exists but cannot be written is as unusable as a missing one.
    static void CheckWritable(string path)
    {
        lock (s_CheckedFolders)
        {
            if (!s_CheckedFolders.Add(path)) return;
        }
        // The process id in the name keeps two running copies of the game that share a folder from
        // deleting each other's probe file.
        var probe = Path.Combine(path, ".write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportUnusableFolder(path, e.Message);
        }
    }

    /// <summary>
    /// Creating the folder and probing it can both end here; the prefixed entry makes the error
    /// appear once per folder, although persistentDataPath is read again and again.
    /// </summary>
    static void ReportUnusableFolder(string path, string reason)
    {
        lock (s_CheckedFolders)
        {
            if (!s_CheckedFolders.Add("unusable:" + path)) return;
        }
        Debug.LogError($"The user data folder {path} cannot be used ({reason}). The game runs, but settings, progress and the " +
                       "local account are kept only until it closes. Set BRAZENWINGS_HOME to a folder you can write to keep them.");
    }

    /// <summary>
    /// BRAZENWINGS_HOME is used as the folder itself, with a relative value resolved against the
    /// current directory. XDG_DATA_HOME is a parent folder and must be rooted: "/data" gives
    /// "/data/brazenwings", while "data" is passed over and the user profile is tried. Blank values
    /// count as unset.
    /// </summary>
    static string ResolveDataPath()
    {
        var home = Environment.GetEnvironmentVariable("BRAZENWINGS_HOME");
        if (!string.IsNullOrWhiteSpace(home)) return Path.GetFullPath(home);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "brazenwings");
        var user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // An account without a profile folder, as some services and containers have, ends up under
        // the temp folder instead of on a relative path.
        if (string.IsNullOrEmpty(user)) user = Path.GetTempPath();
        return Path.Combine(user, ".local", "share", "brazenwings");
    }

    /// <summary>
    /// Only builds the path; unlike persistentDataPath it creates no folder, so a caller has to do
    /// that before writing.
    /// </summary>
    public static string temporaryCachePath => Path.Combine(Path.GetTempPath(), "brazenwings");

    /// <summary>The packaged data folder (assets/), or the program folder when there is none.</summary>
    public static string dataPath => Resources.AssetsFolder ?? AppContext.BaseDirectory;

    public static string streamingAssetsPath => dataPath;

    public static SystemLanguage systemLanguage
    {
        // Kept after the first read, so a later change of the current UI culture is not noticed;
        // the setter is the way to switch.
        get => s_Language ??= LanguageOf(CultureInfo.CurrentUICulture);
        set => s_Language = value;
    }

    /// <summary>
    /// Chinese is settled first from the full culture name, because the two-letter code "zh" does
    /// not tell the scripts apart and has no arm in the switch below. "zh-Hant", "zh-TW" and
    /// "zh-HK" give ChineseTraditional; "zh" and "zh-CN" give ChineseSimplified. Codes without an
    /// arm give Unknown.
    /// </summary>
    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) ||
                   name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" => SystemLanguage.Hebrew, "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic, "id" => SystemLanguage.Indonesian, "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean, "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish, "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian, "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese,
            // The invariant culture (containers, CI) reads as English.
            "iv" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }

    public static NetworkReachability internetReachability
    {
        get
        {
            // A value set by the caller wins from then on. Otherwise the system is asked on each
            // read, so a lost connection shows at once.
            if (s_Reachability is { } forced) return forced;
            try
            {
                // This tells whether a network interface is up, not whether a server answers. The
                // kind of network is not examined, so ReachableViaCarrierDataNetwork appears only
                // when it was set.
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (Exception)
            {
                return NetworkReachability.NotReachable;
            }
        }
        set => s_Reachability = value;
    }

    /// <summary>Raises OnApplicationQuit on every behaviour once and asks the host to close.</summary>
    public static void Quit() => Quit(0);

    public static void Quit(int exitCode)
    {
        // The flag goes up before any callback runs, so a behaviour or quitting handler that calls
        // Quit again returns here instead of recursing, and the first exit code stands.
        if (s_QuitCalled) return;
        s_QuitCalled = true;
        ExitCode = exitCode;
        // Behaviours hear of the quit before the quitting subscribers do. An exception from a
        // subscriber is logged, so it does not reach whoever called Quit.
        EngineLoop.ForEachBehaviour(b => b.Call(b.Info.OnApplicationQuit));
        try
        {
            quitting?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public static int ExitCode { get; private set; }

    /// <summary>An http or https address, or a file address of a file inside the user data folder.</summary>
    public static bool IsOpenable(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return true;
        if (!uri.IsFile || uri.IsUnc) return false;
        try
        {
            // The folder is compared with exactly one closing separator, so "/data/game/" does not
            // match a neighbour such as "/data/game-old/page.html". GetFullPath resolves ".." on
            // both sides first, and the ordinal comparison requires the same letter case.
            var folder = Path.GetFullPath(persistentDataPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            return Path.GetFullPath(uri.LocalPath).StartsWith(folder, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens a web link through UrlOpener; anything but an absolute http or https address, or a file address
    /// inside the user data folder (pages the game copied there), is refused.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsOpenable(uri))
        {
            Debug.LogWarning("OpenURL refused a link that is not http or https: " + url);
            return;
        }
        try
        {
            // The opener gets the escaped form that was checked, not the raw text; a space, for
            // example, arrives as %20. What it throws is logged, so a failing browser does not
            // disturb the caller.
            UrlOpener(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public static void LoadLevel(string name) => SceneManager.LoadScene(name);
    public static void LoadLevel(int index) => SceneManager.LoadScene(index);
    public static int loadedLevel => SceneManager.GetActiveScene().buildIndex;
    public static string loadedLevelName => SceneManager.GetActiveScene().name;

    /// <summary>
    /// Clears what a run changes: pause, focus, quit state and frame rate. With s_QuitCalled down,
    /// Quit works again. Cached or forced platform, language, version and reachability stay as they
    /// are, and so do subscribers.
    /// </summary>
    internal static void Reset()
    {
        s_Paused = false;
        s_Focused = true;
        s_QuitCalled = false;
        ExitCode = 0;
        targetFrameRate = -1;
    }

    /// <summary>Relays the log to logMessageReceived subscribers through one Debug sink.</summary>
    static class LogRelay
    {
        static readonly object Gate = new();
        /// <summary>
        /// Replaced as a whole under Gate and not changed in place, so Relay can walk the array it
        /// picked up without a lock while handlers come and go. A handler removed in the middle of
        /// a message may still receive that message.
        /// </summary>
        static Action<string, string, LogType>[] s_Handlers = [];
        static bool s_Hooked;

        public static void Add(Action<string, string, LogType> handler)
        {
            lock (Gate)
            {
                s_Handlers = [.. s_Handlers, handler];
                // The Debug sink is added once, with the first subscriber, and stays when the list
                // empties; adding it per subscriber would deliver each message several times.
                if (s_Hooked) return;
                s_Hooked = true;
                Debug.AddSink(Relay);
            }
        }

        public static void Remove(Action<string, string, LogType> handler)
        {
            // Drops each entry equal to the handler, so one that was added twice is gone after a
            // single Remove.
            lock (Gate) s_Handlers = s_Handlers.Where(h => h != handler).ToArray();
        }

        /// <summary>
        /// Turns the sink's order (type, message, trace) into the subscribers' order (message,
        /// trace, type), and a missing trace becomes an empty string, so handlers need no null
        /// check.
        /// </summary>
        static void Relay(LogType type, string message, string? stackTrace)
        {
            foreach (var h in s_Handlers)
            {
                try { h(message, stackTrace ?? "", type); }
                catch (Exception) { /* a failing listener must not stop the log */ }
            }
        }
    }
}

/// <summary>The window or screen the game draws to; the host sets the size (headless: 1280x720).</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static float dpi { get; set; } = 96f;
    public static bool fullScreen { get; set; }
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public static int sleepTimeout { get; set; }
    public static bool autorotateToPortrait { get; set; }
    public static bool autorotateToPortraitUpsideDown { get; set; }
    public static bool autorotateToLandscapeLeft { get; set; } = true;
    public static bool autorotateToLandscapeRight { get; set; } = true;
    /// <summary>
    /// Covers the whole screen from the origin and is built from the current size on each read, so
    /// it follows every resize.
    /// </summary>
    public static Rect safeArea => new(0f, 0f, width, height);

    /// <summary>Asks for a window size; the desktop host listens and resizes.</summary>
    public static event Action<int, int, bool>? ResolutionRequested;

    public static void SetResolution(int width, int height, bool fullscreen)
    {
        // A size that is zero or negative in either direction drops the entire request, the
        // fullscreen flag included.
        if (width <= 0 || height <= 0) return;
        Screen.width = width;
        Screen.height = height;
        fullScreen = fullscreen;
        try
        {
            // Raised after the new size is stored, so a listener that reads Screen already sees
            // it. A listener's exception is logged and the stored size stays.
            ResolutionRequested?.Invoke(width, height, fullscreen);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>For the host: the drawable size changed (window resized).</summary>
    public static void SetHostSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Screen.width = width;
        Screen.height = height;
    }

    internal static void Reset()
    {
        width = 1280;
        height = 720;
        dpi = 96f;
        fullScreen = false;
        orientation = ScreenOrientation.LandscapeLeft;
    }
}

/// <summary>Facts about the device.</summary>
public static class SystemInfo
{
    /// <summary>
    /// One id per data folder, so pointing the folder elsewhere gives another id. Ids that could
    /// not be stored are kept here too, which holds the id steady within a run. It is also the lock
    /// that stops two threads from making two ids at once.
    /// </summary>
    static readonly Dictionary<string, string> s_Ids = [];

    internal const string DeviceIdFileName = "device-id";

    /// <summary>
    /// A random id kept in the user data folder, so it stays the same for this player. It names the player's
    /// account on the service, so it is never replaced behind the player's back: an id that can still be read
    /// through stray spaces or line breaks is recovered; a damaged file is kept aside and logged before a new id is
    /// made; a file that cannot be read is left as it is and this run uses an id that is not stored.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var folder = Application.persistentDataPath;
            lock (s_Ids)
            {
                if (s_Ids.TryGetValue(folder, out var known)) return known;
                var id = ReadOrMakeDeviceId(Path.Combine(folder, DeviceIdFileName));
                s_Ids[folder] = id;
                return id;
            }
        }
    }

    /// <summary>
    /// Matches what Guid.ToString("N") writes: 32 hex digits without dashes, in either letter case.
    /// </summary>
    static bool IsDeviceId(string text) => text.Length == 32 && text.All(Uri.IsHexDigit);

    static string ReadOrMakeDeviceId(string file)
    {
        string text;
        try
        {
            // A new id is stored only when nothing at all has this name. A directory in its place
            // goes on to ReadAllText, which throws, and so is treated as unreadable.
            if (!File.Exists(file) && !Directory.Exists(file)) return StoreNewDeviceId(file);
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left untouched: once it can be read again, the player is back on their own account.
            Debug.LogError($"The device id in {file} cannot be read ({e.Message}); this run uses a new id that is not stored, " +
                           "so it plays on a new account until the file can be read again.");
            return Guid.NewGuid().ToString("N");
        }
        // Blanks around a good id are ignored without touching the file; only damage inside the
        // text leads to a rewrite below.
        if (IsDeviceId(text.Trim())) return text.Trim();
        // Also drops a byte order mark. An id split as 16 digits, a line break and 16 digits joins
        // to 32 and is recovered, while one cut to 31 digits fails both checks and goes on to
        // KeepAside.
        var compact = new string([.. text.Where(c => !char.IsWhiteSpace(c) && c != '\uFEFF')]);
        if (IsDeviceId(compact))
        {
            Debug.LogWarning($"The device id in {file} had stray spaces or line breaks; recovered it as {compact}.");
            TryWrite(file, compact);
            return compact;
        }
        // The copy has to exist before StoreNewDeviceId overwrites the file, or the only trace of
        // the old id would be lost. Without a copy nothing is written.
        if (KeepAside(file) is not { } aside)
        {
            Debug.LogError($"The device id in {file} is damaged and could not be kept aside, so it is left as it is; " +
                           "this run uses a new id that is not stored.");
            return Guid.NewGuid().ToString("N");
        }
        var id = StoreNewDeviceId(file);
        Debug.LogError($"The device id in {file} is damaged; it was kept as {aside} and a new id was made, so this device plays on a new account. " +
                       "To return to the old account, mend the 32-character id in the kept file and copy it back over the device id file.");
        return id;
    }

    /// <summary>
    /// Returns the id even when writing failed; TryWrite logs that, and the id then lasts for this
    /// run only.
    /// </summary>
    static string StoreNewDeviceId(string file)
    {
        var id = Guid.NewGuid().ToString("N");
        TryWrite(file, id);
        return id;
    }

    static void TryWrite(string file, string id)
    {
        // Written beside and moved over, so a crash mid-write never leaves a half id behind.
        var part = file + ".part";
        try
        {
            File.WriteAllText(part, id);
            File.Move(part, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The device id cannot be stored in {file} ({e.Message}); the next start will use another one.");
        }
    }

    /// <summary>
    /// Copies rather than moves, so the damaged file stays in place until the new id replaces it.
    /// Returns the copy's path, or null when copying failed.
    /// </summary>
    static string? KeepAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{file}.damaged-{stamp}";
        // The stamp is exact to the second, so further copies made in the same second get -1, -2
        // and so on.
        for (var n = 1; File.Exists(target); n++) target = $"{file}.damaged-{stamp}-{n}";
        try
        {
            File.Copy(file, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The damaged device id {file} could not be kept aside: {e.Message}");
            return null;
        }
    }

    public static string deviceModel { get; set; } = "PC (" + RuntimeInformation.OSArchitecture + ")";
    public static string deviceName { get; set; } = "PC";
    public static DeviceType deviceType => DeviceType.Desktop;
    public static string operatingSystem { get; set; } = RuntimeInformation.OSDescription;
    /// <summary>Settable so a host can report the processors the game may use (a limited container, a device profile).</summary>
    public static int processorCount { get; set; } = Environment.ProcessorCount;

    /// <summary>Memory in megabytes.</summary>
    public static int systemMemorySize
    {
        get
        {
            var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            // Divides down to megabytes: 8589934592 bytes give 8192. The cap is applied while the
            // number is still a long, so the cast cannot overflow, and 4096 stands in when the
            // runtime reports nothing.
            return bytes > 0 ? (int)System.Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
        }
    }

    public static string graphicsDeviceName { get; set; } = "Null Device";
    public static string graphicsDeviceVendor { get; set; } = "";
    public static int graphicsMemorySize { get; set; } = 1024;
    public static int maxTextureSize { get; set; } = 8192;
    public static bool supportsAccelerometer { get; set; }
    public static bool supportsGyroscope { get; set; }
    public static bool supportsVibration { get; set; }
}
