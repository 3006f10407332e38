using System.Text;

namespace Brazenwings.Engine;

/// <summary>A text or binary file loaded as a resource.</summary>
public class TextAsset : Object
{
    byte[] m_Bytes;
    string? m_Text;

    public TextAsset() : this("") { }

    public TextAsset(string text)
    {
        m_Text = text ?? "";
        m_Bytes = Encoding.UTF8.GetBytes(m_Text);
    }

    internal TextAsset(byte[] bytes, string name)
    {
        m_Bytes = bytes;
        this.name = name;
    }

    public byte[] bytes => m_Bytes;

    /// <summary>The bytes read as UTF-8 (a byte-order mark is skipped).</summary>
    public string text => m_Text ??= DecodeText(m_Bytes);

    public long dataSize => m_Bytes.LongLength;

    static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}

/// <summary>A resource load that a routine can wait for; loads finish at once here.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    public Object? asset { get; internal set; }
}

/// <summary>
/// Loads by extension-less path ("Levels/Mission01"): first a template builder registered for the path,
/// then a file under the assets folder whose name without extension matches. A template is built once
/// into a dormant tree that is kept; Instantiate of it runs the builder again for a fresh live tree.
/// Absent or unreadable gives null and at most a warning, never an exception.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<GameObject>> s_Templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, GameObject> s_LoadedTemplates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<Func<string, Object?>>> s_ExtensionLoaders = new(StringComparer.OrdinalIgnoreCase);
    static readonly List<(Type type, Func<string, Object?> loader)> s_TypeLoaders = [];
    static readonly Dictionary<string, List<Object>> s_Cache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<Object>> s_AssetBuilders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Object> s_BuiltAssets = new(StringComparer.Ordinal);
    static readonly object Gate = new();
    static string? s_AssetsOverride;
    static string? s_FoundAssets;
    static bool s_Searched;

    /// <summary>The packaged data folder: $BRAZENWINGS_ASSETS, else the first folder named "assets" beside
    /// or above the program. Settable (tests point it at a fixture folder); null returns to the search.</summary>
    public static string? AssetsFolder
    {
        get
        {
            lock (Gate)
            {
                if (s_AssetsOverride is not null) return s_AssetsOverride;
                var env = Environment.GetEnvironmentVariable("BRAZENWINGS_ASSETS");
                if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
                if (!s_Searched)
                {
                    s_Searched = true;
                    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                    {
                        var candidate = Path.Combine(dir.FullName, "assets");
                        if (!Directory.Exists(candidate)) continue;
                        s_FoundAssets = candidate;
                        break;
                    }
                }
                return s_FoundAssets;
            }
        }
        set
        {
            lock (Gate)
            {
                s_AssetsOverride = value;
                s_Cache.Clear();
            }
        }
    }

    /// <summary>Registers the code that builds the template for a resource path (the content project does this).</summary>
    public static void RegisterTemplate(string path, Func<GameObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var key = Normalize(path) ?? throw new ArgumentException("Invalid resource path: " + path, nameof(path));
        s_Templates[key] = builder;
        if (s_LoadedTemplates.Remove(key, out var old)) Object.DestroyImmediate(old);
    }

    /// <summary>
    /// Registers the code that makes a generated asset (a texture, a material) for a resource path. It is made
    /// on the first load and kept, as a packaged file would be, until the loaded assets are reset.
    /// </summary>
    public static void RegisterAsset(string path, Func<Object> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var key = Normalize(path) ?? throw new ArgumentException("Invalid resource path: " + path, nameof(path));
        lock (Gate)
        {
            s_AssetBuilders[key] = builder;
            s_BuiltAssets.Remove(key);
        }
    }

    public static bool HasTemplate(string path) => Normalize(path) is { } key && s_Templates.ContainsKey(key);

    /// <summary>Registers a file loader by extension (".png" or "png"); the newest registration is tried first.</summary>
    public static void RegisterLoader(string extension, Func<string, Object?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var ext = extension.StartsWith('.') ? extension : "." + extension;
        if (!s_ExtensionLoaders.TryGetValue(ext, out var list)) s_ExtensionLoaders[ext] = list = [];
        list.Insert(0, loader);
        lock (Gate) s_Cache.Clear();
    }

    /// <summary>Registers a loader tried on every candidate file when a resource of this type is asked for.</summary>
    public static void RegisterLoader(Type assetType, Func<string, Object?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        s_TypeLoaders.Insert(0, (assetType, loader));
        lock (Gate) s_Cache.Clear();
    }

    public static Object? Load(string path) => Load(path, typeof(Object));

    public static T? Load<T>(string path) where T : Object => Load(path, typeof(T)) as T;

    public static Object? Load(string path, Type systemTypeInstance)
    {
        var key = Normalize(path);
        if (key is null)
        {
            Debug.LogWarning("Resources.Load: refused the path '" + path + "'.");
            return null;
        }
        var fromTemplate = LoadTemplate(key, systemTypeInstance);
        if (fromTemplate is not null) return fromTemplate;
        if (LoadBuiltAsset(key) is { } built) return systemTypeInstance.IsInstanceOfType(built) ? built : null;
        lock (Gate)
        {
            // One asset per file: asking again, typed or not, gives the same object.
            if (s_Cache.TryGetValue(key, out var cached))
                foreach (var asset in cached)
                    if (!Object.IsNull(asset) && systemTypeInstance.IsInstanceOfType(asset)) return asset;
        }
        var loaded = LoadFile(key, systemTypeInstance);
        if (loaded is not null)
        {
            lock (Gate)
            {
                if (!s_Cache.TryGetValue(key, out var list)) s_Cache[key] = list = [];
                list.Add(loaded);
            }
        }
        return loaded;
    }

    public static ResourceRequest LoadAsync(string path) => LoadAsync(path, typeof(Object));
    public static ResourceRequest LoadAsync<T>(string path) where T : Object => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        var request = new ResourceRequest { asset = Load(path, type) };
        request.Complete();
        return request;
    }

    /// <summary>Everything of type T in a folder (and its subfolders): templates first, then files, each by path.</summary>
    public static T[] LoadAll<T>(string path) where T : Object => LoadAll(path, typeof(T)).Cast<T>().ToArray();

    public static Object[] LoadAll(string path) => LoadAll(path, typeof(Object));

    public static Object[] LoadAll(string path, Type systemTypeInstance)
    {
        var folder = Normalize(path);
        if (folder is null) return [];
        var prefix = folder.Length == 0 ? "" : folder + "/";
        var results = new List<Object>();
        foreach (var key in s_Templates.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal))
            if (LoadTemplate(key, systemTypeInstance) is { } t) results.Add(t);
        var root = AssetsFolder;
        if (root is null) return [.. results];
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return [.. results];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
        }
        catch (Exception e)
        {
            Debug.LogWarning("Resources.LoadAll: cannot list " + dir + ": " + e.Message);
            return [.. results];
        }
        foreach (var file in files)
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            var ext = Path.GetExtension(rel);
            var key = ext.Length > 0 ? rel[..^ext.Length] : rel;
            if (!seen.Add(key) || s_Templates.ContainsKey(key)) continue;
            if (Load(key, systemTypeInstance) is { } asset) results.Add(asset);
        }
        return [.. results];
    }

    /// <summary>Forgets loaded files so the next Load reads them again; templates stay.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        lock (Gate) s_Cache.Clear();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    public static void UnloadAsset(Object? assetToUnload)
    {
        if (assetToUnload is null) return;
        lock (Gate)
        {
            foreach (var list in s_Cache.Values) list.RemoveAll(a => ReferenceEquals(a, assetToUnload));
        }
    }

    internal static void ResetLoaded()
    {
        s_LoadedTemplates.Clear();
        lock (Gate)
        {
            s_Cache.Clear();
            s_BuiltAssets.Clear();
        }
    }

    static Object? LoadBuiltAsset(string key)
    {
        Func<Object>? builder;
        lock (Gate)
        {
            if (!s_AssetBuilders.TryGetValue(key, out builder)) return null;
            if (s_BuiltAssets.TryGetValue(key, out var kept) && !Object.IsNull(kept)) return kept;
        }
        Object? made = null;
        try
        {
            made = builder();
        }
        catch (Exception e)
        {
            Debug.LogWarning("Resources.Load: the asset builder for '" + key + "' failed: " + e.Message);
        }
        if (made is null) return null;
        if (string.IsNullOrEmpty(made.name)) made.name = key[(key.LastIndexOf('/') + 1)..];
        lock (Gate) s_BuiltAssets[key] = made;
        return made;
    }

    /// <summary>Slash-separated, no extension checks; null for paths that would leave the assets folder.</summary>
    static string? Normalize(string? path)
    {
        if (path is null) return null;
        var p = path.Replace('\\', '/').Trim();
        if (p.Contains('\0') || p.Contains(':')) return null;
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
            if (part == ".." || part == ".") return null;
        return string.Join('/', parts);
    }

    static Object? LoadTemplate(string key, Type type)
    {
        if (!s_Templates.TryGetValue(key, out var builder)) return null;
        if (!s_LoadedTemplates.TryGetValue(key, out var root) || Object.IsNull(root))
        {
            root = BuildTemplate(key, builder);
            if (root is null) return null;
            s_LoadedTemplates[key] = root;
        }
        if (type.IsInstanceOfType(root)) return root;
        if (typeof(Component).IsAssignableFrom(type)) return root.GetComponent(type);
        return null;
    }

    static GameObject? BuildTemplate(string key, Func<GameObject> builder)
    {
        SceneGraph.BeginBatch(asAsset: true);
        GameObject? root = null;
        var failed = false;
        try
        {
            root = builder();
            if (Object.IsNull(root))
            {
                Debug.LogWarning("Resources.Load: the template builder for '" + key + "' returned nothing.");
                failed = true;
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning("Resources.Load: the template builder for '" + key + "' failed: " + e.Message);
            Debug.LogException(e);
            failed = true;
        }
        finally
        {
            SceneGraph.EndBatch(discard: failed);
        }
        if (failed || root is null) return null;
        root.m_TemplateBuilder = builder;
        return root;
    }

    static readonly Dictionary<string, (DateTime stamp, string[] files)> s_FolderListings = new(StringComparer.Ordinal);

    // A missing file is looked up again case-insensitively; keep the listing until the folder changes.
    static string[] ListFolder(string dir)
    {
        var stamp = Directory.GetLastWriteTimeUtc(dir);
        lock (s_FolderListings)
        {
            if (s_FolderListings.TryGetValue(dir, out var cached) && cached.stamp == stamp) return cached.files;
            var files = Directory.GetFiles(dir);
            s_FolderListings[dir] = (stamp, files);
            return files;
        }
    }

    static Object? LoadFile(string key, Type type)
    {
        var root = AssetsFolder;
        if (root is null || key.Length == 0) return null;
        var slash = key.LastIndexOf('/');
        var dir = slash < 0 ? root : Path.Combine(root, key[..slash]);
        var stem = slash < 0 ? key : key[(slash + 1)..];
        string[] candidates;
        try
        {
            if (!Directory.Exists(dir)) return null;
            // PERF: ask the file system for the stem only; world folders hold thousands of files.
            var plainStem = stem.IndexOfAny(['*', '?']) < 0;
            var named = plainStem
                ? Directory.GetFiles(dir, stem).Concat(Directory.GetFiles(dir, stem + ".*"))
                : Directory.GetFiles(dir);
            candidates = named
                .Where(f => string.Equals(Path.GetFileNameWithoutExtension(f), stem, StringComparison.Ordinal))
                .Distinct(StringComparer.Ordinal)
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToArray();
            if (candidates.Length == 0)
            {
                candidates = ListFolder(dir)
                    .Where(f => string.Equals(Path.GetFileNameWithoutExtension(f), stem, StringComparison.OrdinalIgnoreCase))
                    .OrderBy(f => f, StringComparer.Ordinal)
                    .ToArray();
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning("Resources.Load: cannot look in " + dir + ": " + e.Message);
            return null;
        }
        foreach (var file in candidates)
        {
            var asset = LoadOne(file, type, stem);
            if (asset is not null) return asset;
        }
        return null;
    }

    static Object? LoadOne(string file, Type type, string stem)
    {
        var ext = Path.GetExtension(file);
        var hasLoader = false;
        if (s_ExtensionLoaders.TryGetValue(ext, out var loaders))
        {
            hasLoader = loaders.Count > 0;
            foreach (var loader in loaders)
            {
                var asset = TryLoader(loader, file);
                if (asset is null) continue;
                if (string.IsNullOrEmpty(asset.name)) asset.name = stem;
                if (type.IsInstanceOfType(asset)) return asset;
            }
        }
        foreach (var (assetType, loader) in s_TypeLoaders)
        {
            if (!type.IsAssignableFrom(assetType) && !assetType.IsAssignableFrom(type)) continue;
            var asset = TryLoader(loader, file);
            if (asset is null) continue;
            if (string.IsNullOrEmpty(asset.name)) asset.name = stem;
            if (type.IsInstanceOfType(asset)) return asset;
        }
        // Any file reads as text or bytes, unless a loader owns its extension and the caller did not ask for text.
        if (!type.IsAssignableFrom(typeof(TextAsset)) || (hasLoader && type != typeof(TextAsset))) return null;
        try
        {
            return new TextAsset(File.ReadAllBytes(file), stem);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Resources.Load: cannot read " + file + ": " + e.Message);
            return null;
        }
    }

    static Object? TryLoader(Func<string, Object?> loader, string file)
    {
        try
        {
            return loader(file);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Resources.Load: cannot load " + file + ": " + e.Message);
            return null;
        }
    }
}
