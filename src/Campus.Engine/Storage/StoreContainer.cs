using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Campus.Engine;

/// <summary>
/// The file shape of a store: one header line "campus-store VERSION KIND SHA256" and the UTF-8 payload.
/// The checksum covers the payload bytes, so a truncated or altered file is detected rather than half-read.
/// </summary>
public static class StoreContainer
{
    public const string Magic = "campus-store";
    public const int FormatVersion = 1;

    public static byte[] Encode(string kind, string payload)
    {
        byte[] body = Encoding.UTF8.GetBytes(payload);
        string header = $"{Magic} {FormatVersion} {kind} {Convert.ToHexStringLower(SHA256.HashData(body))}\n";
        byte[] head = Encoding.ASCII.GetBytes(header);
        var all = new byte[head.Length + body.Length];
        head.CopyTo(all, 0);
        body.CopyTo(all, head.Length);
        return all;
    }

    /// <summary>Reads a container; on failure gives the reason in plain words.</summary>
    public static bool TryDecode(byte[] data, string kind, out string payload, out string reason)
    {
        payload = "";
        int nl = Array.IndexOf(data, (byte)'\n');
        if (nl < 0 || nl > 200) { reason = "no store header (not a store file, or truncated)"; return false; }
        string[] parts = Encoding.ASCII.GetString(data, 0, nl).Split(' ');
        if (parts.Length != 4 || parts[0] != Magic) { reason = "no store header (not a store file)"; return false; }
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
        {
            reason = $"unreadable format version '{parts[1]}'";
            return false;
        }
        if (version > FormatVersion)
        {
            reason = $"format version {version} is newer than this build reads ({FormatVersion})";
            return false;
        }
        if (parts[2] != kind) { reason = $"holds a {parts[2]} store, expected {kind}"; return false; }
        var body = new ReadOnlySpan<byte>(data, nl + 1, data.Length - nl - 1);
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body)), parts[3], StringComparison.Ordinal))
        {
            reason = "checksum mismatch (the file is damaged or truncated)";
            return false;
        }
        try
        {
            payload = new UTF8Encoding(false, true).GetString(body);
        }
        catch (DecoderFallbackException)
        {
            reason = "payload is not UTF-8";
            return false;
        }
        reason = "";
        return true;
    }
}
