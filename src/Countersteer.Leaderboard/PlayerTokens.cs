using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Countersteer.Leaderboard;

/// <summary>Bearer tokens: random, shown to their player once, stored only as a SHA-256 hash.</summary>
public static class PlayerTokens
{
    public static string Create() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.ASCII.GetBytes(token));

    /// <summary>The token of an "Authorization: Bearer …" header, or null when there is none of the right shape.</summary>
    public static string? FromHeader(string? header)
    {
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[scheme.Length..].Trim();
        if (token.Length != Limits.TokenLength) return null;
        foreach (var c in token)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return null;
        return token;
    }
}
