using System.Security.Cryptography;

namespace Brazenwings.Game;

/// <summary>
/// The games service, kept locally: one local player per install, signed in offline. Its server auth code is
/// the player's id and a random secret ("{id}.{secret}"); the online service records the secret's hash on first
/// sight and accepts only the same secret later, so nobody can claim the games-service account by its id alone.
/// Off when the stored "GamesServiceEnabled" is 0.
/// </summary>
public static class GamesService
{
    public const string EnabledKey = "GamesServiceEnabled";
    const string IdKey = "GamesServicePlayerId";
    const string SecretKey = "GamesServiceSecret";

    public static bool IsAuthenticated { get; private set; }

    /// <summary>The local player's id; empty before the sign-in.</summary>
    public static string LocalUserId => IsAuthenticated ? PlayerPrefs.GetString(IdKey, "") : "";

    /// <summary>The local player's name: the name of the computer's user.</summary>
    public static string LocalUserName => IsAuthenticated ? Environment.UserName : "";

    /// <summary>Signs the local player in; the callback gets "success" or the reason it did not.</summary>
    public static void Authenticate(Action<string> callback)
    {
        if (PlayerPrefs.GetInt(EnabledKey, 1) == 0)
        {
            IsAuthenticated = false;
            callback("disabled");
            return;
        }
        if (!PlayerPrefs.HasKey(IdKey) || !PlayerPrefs.HasKey(SecretKey))
        {
            PlayerPrefs.SetString(IdKey, "L" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)));
            PlayerPrefs.SetString(SecretKey, Convert.ToHexString(RandomNumberGenerator.GetBytes(24)));
        }
        IsAuthenticated = true;
        callback("success");
    }

    public static void SignOut() => IsAuthenticated = false;

    /// <summary>Stored progress of an achievement, 0 to 100; kept locally, never lowered.</summary>
    public static double AchievementProgress(string id) => PlayerPrefs.GetFloat(AchievementKeyPrefix + id, 0f);

    const string AchievementKeyPrefix = "GamesServiceAchievement_";

    /// <summary>Records achievement progress (percent) for the signed-in player; ignored when not signed in.</summary>
    public static void ReportProgress(string id, double percent)
    {
        if (!IsAuthenticated || string.IsNullOrEmpty(id) || double.IsNaN(percent)) return;
        var value = (float)Math.Clamp(percent, 0.0, 100.0);
        if (value > AchievementProgress(id)) PlayerPrefs.SetFloat(AchievementKeyPrefix + id, value);
    }

    const string BoardKeyPrefix = "GamesServiceBoard_";

    /// <summary>The best score posted to a board; 0 before the first.</summary>
    public static long BestScore(string board) =>
        long.TryParse(PlayerPrefs.GetString(BoardKeyPrefix + board, "0"), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var best) ? best : 0;

    /// <summary>Posts a score for the signed-in player: the board keeps the best one. Ignored when not signed in.</summary>
    public static void ReportScore(string board, long score)
    {
        if (!IsAuthenticated || string.IsNullOrEmpty(board)) return;
        if (score > BestScore(board)) PlayerPrefs.SetString(BoardKeyPrefix + board, score.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The server auth code, or null when not signed in.</summary>
    public static string? ServerAuthCode() =>
        IsAuthenticated ? PlayerPrefs.GetString(IdKey, "") + "." + PlayerPrefs.GetString(SecretKey, "") : null;
}

/// <summary>Asks the games service for a server auth code for the backend login.</summary>
public sealed class GamesServiceAuthCode
{
    static GamesServiceAuthCode? instance;
    public static GamesServiceAuthCode Instance => instance ??= new GamesServiceAuthCode();

    /// <summary>The callback gets the code, or null when the player is not signed in.</summary>
    public void GetAuthCode(bool needToRefresh, Action<string?>? callback)
    {
        if (!GamesService.IsAuthenticated)
        {
            Debug.LogError("GamesServiceAuthCode: the user is not authenticated");
            callback?.Invoke(null);
            return;
        }
        callback?.Invoke(GamesService.ServerAuthCode());
    }
}

/// <summary>Signs the player in to the games service when its scene starts and takes the name while none is chosen.</summary>
public sealed class GamecenterStartup : MonoBehaviour
{
    public static bool userCancelled;
    public const string SocialUserCancelledKey = "SocialUserCancelled";

    System.Collections.IEnumerator Start()
    {
        userCancelled = PlayerPrefs.GetInt(SocialUserCancelledKey, 0) == 1;
        if (!userCancelled) GamesService.Authenticate(_ => { });
        yield return new WaitForSeconds(3f);
        if (!userCancelled) GamesService.Authenticate(status => ProcessAuthentication(status == "success"));
    }

    internal static void ProcessAuthentication(bool success)
    {
        if (!success)
        {
            Debug.Log("Error on ProcessAuthentication");
            userCancelled = true;
            return;
        }
        var stored = PlayerPrefs.GetString("PilotName", "");
        if (!PlayerPrefs.HasKey("PilotName") || stored == "pilot")
        {
            var name = GamesService.LocalUserName;
            if (name.Length > 10) name = name[..10];
            if (name.Length > 0) IServiceGameHub.Current.Username = name;
        }
    }
}

/// <summary>Kept for scenes that still name it; it does nothing.</summary>
public sealed class GamecenterStartupOLD : MonoBehaviour { }
