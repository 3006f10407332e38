namespace Brazenwings.Game;

/// <summary>One published build of an app: its platform, edition, package id and store page.</summary>
public sealed class AppVersion
{
    public enum Platforms { Android = 0, iOS = 1, Mac = 2, WindowsStore = 3 }
    public enum Versions { Lite = 0, Pro = 1, Other = 2 }

    /// <summary>What the url schema drops from the bundle id.</summary>
    public const string SchemaPrefix = "com.";

    public string name = "";
    public Platforms platform;
    public Versions version;
    public string bundleId = "";
    public string iconName = "";

    string fixedStoreUrl = "";

    /// <summary>When set, the store page is this setting of the preference store (the remote configuration writes it).</summary>
    public string storeUrlSetting = "";

    /// <summary>The store page; empty while unknown.</summary>
    public string storeUrl
    {
        get => storeUrlSetting.Length > 0 ? PlayerPrefs.GetString(storeUrlSetting, fixedStoreUrl).Trim() : fixedStoreUrl;
        set => fixedStoreUrl = value ?? "";
    }

    public string GetUrlIdentifier() => bundleId + ".url";

    public string GetUrlSchema() => bundleId.Length >= SchemaPrefix.Length ? bundleId[SchemaPrefix.Length..] : bundleId;

    /// <summary>Whether this version's package is on the device. A desktop has no phone packages: never.</summary>
    public bool IsInstalled() => false;
}

/// <summary>One app of the maker with its versions.</summary>
public sealed class App
{
    public string name = "";
    public string description = "";
    public AppVersion[] versions = [];

    public AppVersion[] GetVersions(AppVersion.Platforms platform) => Log(versions.Where(v => v.platform == platform));

    public AppVersion[] GetVersions(AppVersion.Versions version) => Log(versions.Where(v => v.version == version));

    public AppVersion[] GetVersions(AppVersion.Platforms platform, AppVersion.Versions version) =>
        Log(versions.Where(v => v.platform == platform && v.version == version));

    public AppVersion? GetVersion(AppVersion.Platforms platform, string bundleId) =>
        versions.FirstOrDefault(v => v.platform == platform && v.bundleId == bundleId);

    public bool HasPlatformVersion(AppVersion.Platforms platform) => versions.Any(v => v.platform == platform);

    public bool HasVersion(AppVersion.Platforms platform, AppVersion.Versions version) =>
        versions.Any(v => v.platform == platform && v.version == version);

    public bool HasBundleId(string bundleId) => versions.Any(v => v.bundleId == bundleId);

    /// <summary>Whether one of the app's Android versions is on the device.</summary>
    public bool IsInstalled() => versions.Any(v => v.platform == AppVersion.Platforms.Android && v.IsInstalled());

    AppVersion[] Log(IEnumerable<AppVersion> found)
    {
        var list = found.ToArray();
        foreach (var v in list) Debug.Log("TolvekApps: " + name + " " + v.platform + " " + v.version + " " + v.bundleId);
        return list;
    }
}

/// <summary>The packaged catalogue asset, "Tolvek Apps/StoreApps".</summary>
public sealed class StoreApps : Object
{
    public App[] apps = [];
}

/// <summary>The maker's apps as the packaged catalogue lists them; other views ask it for this game's store page.</summary>
public static class TolvekApps
{
    public const string Folder = "Tolvek Apps";

    public static AppVersion.Platforms GetCurrentPlatform() => AppVersion.Platforms.Android;

    public static StoreApps? GetStoreApps() => Resources.Load<StoreApps>(Folder + "/StoreApps");

    /// <summary>Every app of the packaged catalogue.</summary>
    public static App[] GetApps() => GetStoreApps()?.apps ?? [];

    public static App[] GetApps(AppVersion.Platforms platform) => [.. GetApps().Where(a => a.HasPlatformVersion(platform))];

    public static App? GetApp(string bundleId)
    {
        var app = GetApps().FirstOrDefault(a => a.HasBundleId(bundleId));
        if (app is null) Debug.LogWarning("App not found!");
        return app;
    }

    public static App? GetThisApp()
    {
        var app = GetApps().FirstOrDefault(a => a.versions.Any(v => v.platform == AppVersion.Platforms.Android
            && (v.bundleId == Application.identifier || a.name == Application.productName)));
        if (app is null) Debug.LogError("App not found!");
        return app;
    }

    public static AppVersion? GetThisAppVersion()
    {
        var app = GetThisApp();
        if (app is null) return null;
        var version = app.versions.FirstOrDefault(v => v.platform == AppVersion.Platforms.Android && v.bundleId == Application.identifier)
            ?? app.versions.FirstOrDefault(v => v.platform == AppVersion.Platforms.Android);
        if (version is null) Debug.LogError("App version not found!");
        return version;
    }

    public static AppVersion[] GetAppVersions() => [.. GetApps().SelectMany(a => a.versions)];

    public static AppVersion[] GetAppVersions(AppVersion.Platforms platform) => [.. GetAppVersions().Where(v => v.platform == platform)];
}

/// <summary>Addresses the menus open; each is empty while unset, and its link then stays away.</summary>
public static class MenuLinks
{
    public const string MoreGamesKey = "MoreGamesAddress";

    /// <summary>This game's store page from the app catalogue (the setting "StoreUrl").</summary>
    public static string ThisAppStoreUrl => WebLink(TolvekApps.GetThisAppVersion()?.storeUrl);

    /// <summary>The maker's service host for the more-games list (the setting "MoreGamesAddress").</summary>
    public static string MoreGamesAddress => WebLink(PlayerPrefs.GetString(MoreGamesKey, ""));

    /// <summary>An absolute http or https address as it stands, else empty: downloaded text never opens anything else.</summary>
    public static string WebLink(string? url)
    {
        var text = (url ?? "").Trim();
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" ? uri.AbsoluteUri : "";
    }

    /// <summary>Opens a web address in the system browser; anything else is refused with a log.</summary>
    public static bool Open(string? url)
    {
        var link = WebLink(url);
        if (link.Length == 0)
        {
            Debug.LogWarning("MenuLinks: not a web address: " + url);
            return false;
        }
        Application.OpenURL(link);
        return true;
    }
}
