namespace Brazenwings.Game;

/// <summary>
/// What the online services read from and hand to the game hub: the aircraft list, the run-time point totals,
/// the scenario key table, the market, language and ads flag, and analytics events. The hub installs its own
/// (<see cref="Current"/>); the stand-in keeps the values itself.
/// </summary>
public interface IServiceGameHub
{
    IReadOnlyList<string> ListAircrafts { get; }

    /// <summary>Rebuilds the available aircraft and loads the level record of every aircraft (after the login).</summary>
    void InitAircrafts();

    int DogfightPoints { get; set; }
    int VederUzovazidiPoints { get; set; }

    /// <summary>Expands a key-compressed scenario list.</summary>
    string UncompressScenarios(string text);

    /// <summary>The store market in lower case ("google").</summary>
    string MarketName { get; }

    /// <summary>The game's language name ("English", "Brazilian" ...).</summary>
    string CurrentLanguage { get; }

    /// <summary>Base address of the scenario web service ("http://.../").</summary>
    string BaseDomain { get; set; }

    bool Ads { get; }

    /// <summary>The pilot name shown in the game.</summary>
    string Username { get; set; }

    /// <summary>One analytics design event of the given fields, absent ones left out.</summary>
    void DesignEvents(string a, string b, string? c = null, string? d = null, string? e = null);

    static IServiceGameHub Current { get; set; } = new StandaloneServiceGameHub();
}

/// <summary>The stand-in hub: the sixteen aircraft, values kept here, events logged.</summary>
public sealed class StandaloneServiceGameHub : IServiceGameHub
{
    public IReadOnlyList<string> ListAircrafts { get; set; } =
        ["F18", "A6", "F14", "F4E", "HAR", "F35", "M29", "F16", "SU47", "F22", "EF", "A10", "RAFALE", "TORNADO", "F104", "AC130"];

    public int InitAircraftsCalls { get; private set; }
    public void InitAircrafts() => InitAircraftsCalls++;
    public int DogfightPoints { get; set; }
    public int VederUzovazidiPoints { get; set; }
    public string UncompressScenarios(string text) => text;
    public string MarketName { get; set; } = "google";
    public string CurrentLanguage { get; set; } = "English";
    public string BaseDomain { get; set; } = "http://127.0.0.1:5080/files/";
    public bool Ads { get; set; } = true;
    public string Username { get; set; } = "pilot";

    public List<string> Events { get; } = [];

    public void DesignEvents(string a, string b, string? c = null, string? d = null, string? e = null)
    {
        var text = string.Join(":", new[] { a, b, c, d, e }.Where(x => x is not null));
        lock (Events) Events.Add(text);
        Debug.Log("[Analytics] " + text);
    }
}
