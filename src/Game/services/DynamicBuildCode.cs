/*
 * Loads the packaged build codes on first read and keeps them in static fields shared by the three
 * properties. While the asset is missing, the codes stay null and the next read tries again.
 * VersionToNumber works apart from that state, on whatever version text it is given.
 */
using System.Globalization;

namespace Brazenwings.Game;

/// <summary>The build codes from the packaged text "buildcode": build code; version ("1.2.3"); native build number.</summary>
public static class DynamicBuildCode
{
    static string? _buildCode;
    static string? _versionCode;
    static string? _nativeBuildCode;

    public static string? BuildCode
    {
        get
        {
            if (_buildCode is null) Load();
            return _buildCode;
        }
    }

    public static string? VersionCode
    {
        get
        {
            if (_buildCode is null) Load();
            return _versionCode;
        }
    }

    public static string? NativeBuildCode
    {
        get
        {
            if (_nativeBuildCode is null) Load();
            return _nativeBuildCode;
        }
    }

    static void Load()
    {
        var asset = Resources.Load<TextAsset>("buildcode");
        if (asset is null) return;
        var fields = asset.text.Split(';');
        // Split returns at least one entry, so this is non-null after a load even for empty text;
        // VersionCode relies on that to tell loaded from missing.
        _buildCode = fields[0].Trim();
        _versionCode = fields.Length > 1 ? fields[1].Trim() : null;
        _nativeBuildCode = fields.Length > 2 ? fields[2].Replace("\n", "").Replace("\r", "").Trim() : null;
    }

    /// <summary>
    /// A version as one number for comparisons: the parts weigh 100000, 1000, 10, then nothing
    /// (2.3.4 gives 203040). Empty or unreadable versions give 0.
    /// </summary>
    public static int VersionToNumber(string? version)
    {
        if (string.IsNullOrEmpty(version)) return 0;
        var parts = version.Split('.', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return 0;
        // Parts after the first must stay below 100 to keep versions in order: 1.99 gives 199000,
        // but 1.100 gives 200000, the same as 2.0.
        long weight = 100000;
        long sum = 0;
        foreach (var part in parts)
        {
            // A fourth part weighs 0 yet must still parse, so 1.2.3.x gives 0, not 102030.
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                Debug.LogWarning("VersionToNumber: cannot read " + version);
                return 0;
            }
            sum += n * weight;
            weight /= 100;
        }
        // The long sum cannot wrap before this check; a first part of 21475 already exceeds int
        // and gives 0.
        return sum is >= int.MinValue and <= int.MaxValue ? (int)sum : 0;
    }

    internal static void ResetForTests() => _buildCode = _versionCode = _nativeBuildCode = null;
}
