using System.Text.RegularExpressions;

namespace Brazenwings.Service;

/// <summary>
/// Shapes of everything the service accepts from outside; checked before any query or file access. The patterns
/// end in \z, not $: in .NET "$" also matches before a final line feed, so "name\n" would pass.
/// </summary>
static partial class Validation
{
    public const int MaxKeys = 64;
    public const int MaxValueChars = 8 * 1024;

    [GeneratedRegex(@"^[A-Za-z0-9_.\-]{1,64}\z")]
    private static partial Regex KeyRegex();

    [GeneratedRegex(@"^[A-Za-z0-9][A-Za-z0-9_\-]{0,63}\.txt\z")]
    private static partial Regex FileNameRegex();

    [GeneratedRegex(@"^[A-Za-z0-9_\-]{1,64}\z")]
    private static partial Regex IdRegex();

    [GeneratedRegex(@"^[\x21-\x7E]{1,128}\z")]
    private static partial Regex DeviceIdRegex();

    [GeneratedRegex(@"^(?<id>[A-Za-z0-9_\-]{1,64})\.(?<secret>[A-Za-z0-9_\-]{16,128})\z")]
    private static partial Regex CredentialRegex();

    public static bool IsKey(string? key) => key is not null && KeyRegex().IsMatch(key);
    public static bool IsFileName(string? name) => name is not null && FileNameRegex().IsMatch(name);
    public static bool IsId(string? id) => id is not null && IdRegex().IsMatch(id);
    public static bool IsDeviceId(string? id) => id is not null && DeviceIdRegex().IsMatch(id);

    /// <summary>A games-service credential is "{player id}.{secret}".</summary>
    public static bool TrySplitCredential(string? credential, out string id, out string secret)
    {
        var m = credential is null ? null : CredentialRegex().Match(credential);
        id = m is { Success: true } ? m.Groups["id"].Value : "";
        secret = m is { Success: true } ? m.Groups["secret"].Value : "";
        return m is { Success: true };
    }

    public static bool IsText(string? text, int maxChars, bool allowEmpty = true) =>
        text is not null && text.Length <= maxChars && (allowEmpty || text.Length > 0) && !text.Contains('\0');
}
