/*
 * Keeps preferences in process memory, loads text files from an assets folder, and supplies random
 * numbers, elapsed time and web requests that have already failed. Resources.Load is the one path
 * through several members: it takes its root from AssetsRoot or FindAssets and wraps the file's
 * text in a TextAsset. Preferences live in one static dictionary, so they are shared by all
 * callers and end with the process.
 */
namespace Brazenwings.Game;

// Stand-ins for the engine's store and resources until the runtime lands on this branch; removed then.
internal static class PlayerPrefs
{
    static readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    public static void SetInt(string key, int value) => Values[key] = value;
    public static void SetFloat(string key, float value) => Values[key] = value;
    public static void SetString(string key, string value) => Values[key] = value ?? "";
    /// <summary>
    /// A value comes back only through the getter of the type it was stored with: after SetInt("k",
    /// 1), GetFloat("k") gives its default although HasKey("k") is true.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();
    public static void Save() { }
}

internal sealed class TextAsset(string text) : Object
{
    public string text { get; } = text;
}

internal static class Resources
{
    public static string? AssetsRoot;

    public static T? Load<T>(string path) where T : class
    {
        var root = AssetsRoot ?? FindAssets();
        if (root is null) return null;
        var dir = Path.Combine(root, Path.GetDirectoryName(path) ?? "");
        if (!Directory.Exists(dir)) return null;
        // The path carries no extension: "tables/a" finds "tables/a.json". If several extensions
        // match, the first one listed is taken.
        var file = Directory.GetFiles(dir, Path.GetFileName(path) + ".*").FirstOrDefault();
        // The cast gives null for a T that TextAsset does not satisfy, even when the file exists.
        return file is null ? null : new TextAsset(File.ReadAllText(file)) as T;
    }

    static string? FindAssets()
    {
        // Climbs from the program's folder towards the drive root; the nearest "assets" folder
        // wins.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets"))) return Path.Combine(d.FullName, "assets");
        return null;
    }
}

internal static class Random
{
    static readonly System.Random Rng = new();
    /// <summary>
    /// The upper bound is excluded, and an empty or reversed range gives min, where Next would
    /// throw on a reversed one.
    /// </summary>
    public static int Range(int min, int max) => min >= max ? min : Rng.Next(min, max);
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);
}

public class GameObject : Object
{
}

internal sealed class UnityWebRequest : IDisposable
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }
    public static UnityWebRequest Get(string url) => new();
    public int timeout { get; set; }
    public bool isDone => true;
    public string? error => "offline";
    public Result result => Result.ConnectionError;
    public (string? text, int _) downloadHandler => (null, 0);
    public object SendWebRequest() => this;
    public void Abort() { }
    public void Dispose() { }
}

internal static class Time
{
    static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();
    public static float realtimeSinceStartup => (float)Clock.Elapsed.TotalSeconds;
}

internal sealed class WaitForEndOfFrame { }

internal static class RoutineHost
{
    public static bool Start(System.Collections.IEnumerator routine) => false;
}
