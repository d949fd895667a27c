using System.Security.Cryptography;

namespace Tessera.Server;

/// <summary>Random identifiers from the system's cryptographic generator: they cannot be guessed or counted.</summary>
internal static class Ids
{
    /// <summary>A secret id: 128 bits as 32 lowercase hex digits (generate ids, save-transfer uids).</summary>
    public static string Secret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>A public id: 64 bits as 16 hex digits, shown in place of the secret one (rankings).</summary>
    public static string Public() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
