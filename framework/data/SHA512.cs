namespace Framework.Cryptography;

public static class SHA512
{
    /// <summary>The 64-byte SHA-512 digest. Safe from any thread.</summary>
    public static byte[] Hash(byte[] data) => System.Security.Cryptography.SHA512.HashData(data);
}
