using System.Globalization;
using System.Text;

namespace Brazenwings.Engine;

/// <summary>
/// Player-facing texts by key, one table per language in assets/Localization/{Language}.txt
/// (UTF-8 "key=value" lines; "#" starts a comment line; "\n" in a value is a line break).
/// The language starts as the system's when a table exists for it, else English. A key missing in the
/// current language falls back to English, and a key missing there shows as the key itself, so a screen
/// never shows an empty text for a forgotten key.
/// </summary>
public static class Localization
{
    public const string DefaultLanguage = "English";
    internal const string Folder = "Localization";

    static readonly object Gate = new();
    static Dictionary<string, string> current = new(StringComparer.Ordinal);
    static Dictionary<string, string> fallback = new(StringComparer.Ordinal);
    static string currentLanguage = "";
    static string? tableFolder;
    static bool loaded;

    /// <summary>Raised on the thread that changed the language, after the new table is in place.</summary>
    public static event Action? onLocalize;

    /// <summary>The current language ("English", "Italian", ...). Setting an unknown language keeps English.</summary>
    public static string language
    {
        get
        {
            EnsureLoaded();
            lock (Gate) return currentLanguage;
        }
        set => SetLanguage(value);
    }

    /// <summary>Languages with a table, sorted.</summary>
    public static string[] knownLanguages
    {
        get
        {
            var dir = TableFolder();
            if (dir is null || !Directory.Exists(dir)) return [DefaultLanguage];
            return Directory.GetFiles(dir, "*.txt").Select(Path.GetFileNameWithoutExtension).OfType<string>()
                .Order(StringComparer.Ordinal).ToArray();
        }
    }

    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? "";
        EnsureLoaded();
        lock (Gate)
        {
            if (current.TryGetValue(key, out var text) && text.Length > 0) return text;
            if (fallback.TryGetValue(key, out text) && text.Length > 0) return text;
            return key;
        }
    }

    public static bool Exists(string key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        EnsureLoaded();
        lock (Gate) return current.ContainsKey(key) || fallback.ContainsKey(key);
    }

    /// <summary>
    /// Reads the tables from <paramref name="folder"/> (null: assets/Localization) and picks the language
    /// again from the system. Tests point it at fixtures.
    /// </summary>
    internal static void Reset(string? folder)
    {
        lock (Gate)
        {
            tableFolder = folder;
            loaded = false;
            current = new(StringComparer.Ordinal);
            fallback = new(StringComparer.Ordinal);
            currentLanguage = "";
        }
    }

    /// <summary>The table language for a culture: its English name without region ("Italian"), else English.</summary>
    internal static string LanguageFor(CultureInfo culture, IReadOnlyCollection<string> available)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            var name = c.IsNeutralCulture ? c.EnglishName : c.Parent.EnglishName;
            // The game names its Portuguese table after its Brazilian players.
            if (name == "Portuguese") name = "Brazilian";
            var match = available.FirstOrDefault(a => string.Equals(a, name, StringComparison.OrdinalIgnoreCase));
            if (match is not null) return match;
            if (c.Parent.Equals(c)) break;
        }
        return DefaultLanguage;
    }

    static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (loaded) return;
            loaded = true;
            fallback = ReadTable(DefaultLanguage) ?? new(StringComparer.Ordinal);
            var system = LanguageFor(CultureInfo.CurrentUICulture, knownLanguages);
            current = system == DefaultLanguage ? fallback : ReadTable(system) ?? fallback;
            currentLanguage = ReferenceEquals(current, fallback) ? DefaultLanguage : system;
        }
    }

    static void SetLanguage(string? value)
    {
        EnsureLoaded();
        var wanted = string.IsNullOrWhiteSpace(value) ? DefaultLanguage : CanonicalName(value.Trim());
        lock (Gate)
        {
            if (string.Equals(wanted, currentLanguage, StringComparison.OrdinalIgnoreCase)) return;
            var table = wanted.Equals(DefaultLanguage, StringComparison.OrdinalIgnoreCase) ? fallback : ReadTable(wanted);
            if (table is null)
            {
                Debug.LogWarning($"[Localization] No table for language \"{wanted}\"; keeping {currentLanguage}.");
                return;
            }
            current = table;
            currentLanguage = ReferenceEquals(table, fallback) ? DefaultLanguage : wanted;
        }
        onLocalize?.Invoke();
    }

    /// <summary>The table's own spelling of a language name given in any case.</summary>
    static string CanonicalName(string wanted) =>
        knownLanguages.FirstOrDefault(l => l.Equals(wanted, StringComparison.OrdinalIgnoreCase)) ?? wanted;

    static string? TableFolder() =>
        tableFolder ?? (Resources.AssetsFolder is { } assets ? Path.Combine(assets, Folder) : null);

    /// <summary>Null when the language has no table. A table that cannot be read is logged, not thrown.</summary>
    static Dictionary<string, string>? ReadTable(string name)
    {
        var dir = TableFolder();
        // Language names come from settings and the system: never let one walk out of the folder.
        if (dir is null || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..")) return null;
        var path = Path.Combine(dir, name + ".txt");
        if (!File.Exists(path)) return null;
        try
        {
            return Parse(File.ReadAllText(path, Encoding.UTF8), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[Localization] Cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses "key=value" lines; a malformed line is logged with its file and line number.</summary>
    internal static Dictionary<string, string> Parse(string text, string source)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.TrimEnd('\r');
            if (lineNumber == 1 && line.Length > 0 && line[0] == '\uFEFF') line = line[1..];
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            var eq = line.IndexOf('=');
            if (eq <= 0)
            {
                Debug.LogWarning($"[Localization] {source}:{lineNumber}: expected key=value");
                continue;
            }
            var key = line[..eq].Trim();
            if (!table.TryAdd(key, Unescape(line[(eq + 1)..])))
                Debug.LogWarning($"[Localization] {source}:{lineNumber}: key \"{key}\" repeated; the first stays");
        }
        return table;
    }

    static string Unescape(string value)
    {
        if (!value.Contains('\\')) return value;
        var sb = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length)
            {
                sb.Append(value[i]);
                continue;
            }
            switch (value[++i])
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case '\\': sb.Append('\\'); break;
                default: sb.Append('\\').Append(value[i]); break;
            }
        }
        return sb.ToString();
    }
}
