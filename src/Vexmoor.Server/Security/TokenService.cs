using System.Buffers.Text;
using System.Security.Cryptography;

namespace Vexmoor.Server.Security;

/// <summary>
/// Bearer tokens: 256 bits from the system's cryptographic generator, handed out once as base64url text.
/// The store keeps only their SHA-256, so a copy of the database signs nobody in.
/// </summary>
internal static class TokenService
{
    public const int TokenBytes = 32;
    public const int TokenChars = 43; // base64url of 32 bytes, no padding

    public static (string Token, byte[] Hash) Issue()
    {
        Span<byte> raw = stackalloc byte[TokenBytes];
        RandomNumberGenerator.Fill(raw);
        var token = Base64Url.EncodeToString(raw);
        var hash = SHA256.HashData(raw);
        CryptographicOperations.ZeroMemory(raw);
        return (token, hash);
    }

    /// <summary>The hash to look up, or null when the text cannot be one of our tokens.</summary>
    public static byte[]? HashOf(ReadOnlySpan<char> token)
    {
        if (token.Length != TokenChars)
            return null;
        Span<byte> raw = stackalloc byte[TokenBytes + 2];
        if (!Base64Url.TryDecodeFromChars(token, raw, out int written) || written != TokenBytes)
            return null;
        var hash = SHA256.HashData(raw[..TokenBytes]);
        CryptographicOperations.ZeroMemory(raw);
        return hash;
    }
}
