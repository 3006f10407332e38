namespace Brazenwings.Service;

/// <summary>Settings of the service. The defaults are the ones the game's build uses.</summary>
public sealed class ServiceOptions
{
    /// <summary>Folder of the database file "service.db"; created when missing.</summary>
    public string DatabaseFolder { get; set; } = "";

    /// <summary>Keeps the database in memory instead (the game's fallback when its user data folder cannot hold one).</summary>
    public bool InMemoryDatabase { get; set; }

    /// <summary>Reads the whole database file once when opening it (the game's own small file).</summary>
    public bool CheckDatabaseOnOpen { get; set; }

    /// <summary>Folder of the published files ("{key}.txt") and of the title data ("title/{key}.txt"); optional.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The title id the logins must carry.</summary>
    public string TitleId { get; set; } = DefaultTitleId;

    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Scenario uploads allowed per player within <see cref="UploadWindow"/>.</summary>
    public int UploadsPerWindow { get; set; } = 10;
    public TimeSpan UploadWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>New accounts one client address may create within <see cref="NewAccountWindow"/>.</summary>
    public int NewAccountsPerWindow { get; set; } = 10;
    public TimeSpan NewAccountWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Most player-data keys one player may keep.</summary>
    public int MaxPlayerDataKeys { get; set; } = 256;

    /// <summary>Most characters of scenario content one player may keep over all of their scenarios.</summary>
    public long MaxScenarioStorageCharsPerPlayer { get; set; } = 8 * 1024 * 1024;

    /// <summary>Largest compressed scenario accepted, in characters.</summary>
    public int MaxScenarioContentChars { get; set; } = 256 * 1024;

    /// <summary>Largest published file served, in bytes.</summary>
    public long MaxFileBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>The service's clock (UTC); tests move it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public const string DefaultTitleId = "BRZW1";
    public const string DatabaseFileName = "service.db";
}
