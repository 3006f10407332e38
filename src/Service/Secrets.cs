/*
 * Draws random tickets and player ids, and turns secrets into SHA-256 hex text that SameHash
 * compares.
 */
using System.Security.Cryptography;
using System.Text;

namespace Brazenwings.Service;

/// <summary>Tickets, device ids and games-service secrets are kept only as hashes.</summary>
static class Secrets
{
    public static string Hash(string secret) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>
    /// 32 bytes make 44 Base64 characters; trimming the single '=' leaves 43.
    /// </summary>
    public static string NewTicket() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>
    /// Timing does not show where hashes of equal length differ; unequal lengths return false at
    /// once.
    /// </summary>
    public static bool SameHash(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
