using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Brazenwings.Game;

/// <summary>
/// The maker's own promotion: the house-ad text the menu fetches once per installation, its parsing, and
/// the image downloads of the house-ad view, the intro banner and the more-games entries.
/// </summary>
public static class HouseAds
{
    public const string TextKey = "TolvekAds";
    public const string IdKey = "TolvekAdsId";
    public const string ViewedKey = "TolvekAdsViewedDate";
    public const float TextTimeoutSeconds = 30f;

    /// <summary>Whether the intro shows the house ad on the way to the menu: a text is stored and was never shown.</summary>
    public static bool Due => PlayerPrefs.GetString(TextKey, "").Length > 0 && !PlayerPrefs.HasKey(ViewedKey);

    /// <summary>
    /// The pairs of a house-ad text: every line holding "=" is a key (before the first "=") and its value (all
    /// after it, so links keep their query strings). A key given twice makes the text unreadable.
    /// </summary>
    public static Dictionary<string, string> Parse(string text)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            var key = line[..eq];
            if (!pairs.TryAdd(key, line[(eq + 1)..])) throw new FormatException("the key \"" + key + "\" is given twice");
        }
        return pairs;
    }

    /// <summary>The value for the player's language, else the English one, else empty.</summary>
    public static string InLanguage(Dictionary<string, string> pairs, string prefix)
    {
        var language = (Localization.language ?? "").ToLowerInvariant();
        if (pairs.TryGetValue(prefix + language, out var own)) return own;
        return pairs.TryGetValue(prefix + "english", out var english) ? english : "";
    }

    static string Market => IServiceGameHub.Current.MarketName.ToLowerInvariant();

    /// <summary>The house-ad text's address on the service host.</summary>
    public static string TextAddress => IServiceGameHub.Current.BaseDomain + "ads_" + Market + ".txt";

    /// <summary>Fetches the house-ad text once per installation; a new first line replaces the stored text.</summary>
    public static IEnumerator CheckTolvekAds()
    {
        if (PlayerPrefs.HasKey(TextKey) || Application.internetReachability == NetworkReachability.NotReachable) yield break;
        using var request = UnityWebRequest.Get(TextAddress);
        request.SendWebRequest();
        // Real time: a stopped game still gives up on a silent server.
        float waited = 0f;
        while (!request.isDone && waited < TextTimeoutSeconds)
        {
            yield return null;
            waited += Time.unscaledDeltaTime;
        }
        if (!request.isDone || request.result != UnityWebRequest.Result.Success)
        {
            Debug.LogWarning("House ads: no text from " + TextAddress + ": " + (request.isDone ? request.error : "timed out"));
            if (!request.isDone) request.Abort();
            yield break;
        }
        var text = request.downloadHandler.text ?? "";
        var first = text.Split('\n')[0].TrimEnd('\r');
        if (text.Length == 0 || first == PlayerPrefs.GetString(IdKey, "")) yield break;
        PlayerPrefs.SetString(IdKey, first);
        PlayerPrefs.SetString(TextKey, text);
        PlayerPrefs.Save();
        GameTrace.Event("housead", ("fetched", first));
    }

    /// <summary>Downloads an image over http or https and hands it on; a failure leaves the caller's widget as it was.</summary>
    public static IEnumerator DownloadImage(string address, Action<Texture2D, byte[]> done, float timeoutSeconds = 0f)
    {
        var link = MenuLinks.WebLink(address);
        if (link.Length == 0)
        {
            Debug.LogWarning("House ads: not an image address: " + address);
            yield break;
        }
        using var request = UnityWebRequest.Get(link);
        request.SendWebRequest();
        float waited = 0f;
        while (!request.isDone && (timeoutSeconds <= 0f || waited < timeoutSeconds))
        {
            yield return null;
            waited += Time.unscaledDeltaTime;
        }
        if (!request.isDone || request.result != UnityWebRequest.Result.Success)
        {
            Debug.LogWarning("House ads: no image from " + link + ": " + (request.isDone ? request.error : "timed out"));
            if (!request.isDone) request.Abort();
            yield break;
        }
        var bytes = request.downloadHandler.data ?? [];
        if (Texture2D.FromImageBytes(bytes, link) is not { } texture)
        {
            Debug.LogWarning("House ads: not an image: " + link);
            yield break;
        }
        done(texture, bytes);
    }

    /// <summary>
    /// The banner picture's cache file: named by a hash of its address inside the data folder, so no remote
    /// text shapes a path and a new address brings its own picture.
    /// </summary>
    public static string BannerCachePath(string imageAddress)
    {
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(imageAddress ?? ""))).ToLowerInvariant();
        return Path.Combine(Application.persistentDataPath, "banner-" + hash[..20] + ".png");
    }

    /// <summary>The local time as the house ad's "shown" stamp.</summary>
    public static string NowTicks() => DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);
}
