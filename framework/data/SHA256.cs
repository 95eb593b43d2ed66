namespace Framework.Cryptography;

public static class SHA256
{
    /// <summary>The 32-byte SHA-256 digest. Safe from any thread.</summary>
    public static byte[] Hash(byte[] data) => System.Security.Cryptography.SHA256.HashData(data);
}
