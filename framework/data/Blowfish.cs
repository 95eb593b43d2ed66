/*
 * Encrypts and decrypts byte arrays with a key schedule that the constructor computes once and
 * later calls only read. The ECB and CBC methods pad or check the data, then pass each 8-byte
 * block through EncryptAt or DecryptAt, which convert between bytes and the two big-endian halves
 * that EncryptBlock and DecryptBlock work on. Each method returns a new array and leaves its input
 * unchanged.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Framework.Data;

/// <summary>
/// The Blowfish block cipher (64-bit blocks, keys of 1 to 72 bytes) with PKCS#7 padding. CBC output starts
/// with its random 8-byte initialisation vector. Nothing in the game selects it; stored data may.
/// </summary>
internal sealed class Blowfish
{
    private const int Rounds = 16;
    /// <summary>
    /// Each instance needs its own copies, because the constructor overwrites all five arrays;
    /// without Clone one key would alter the shared tables for the next.
    /// </summary>
    private readonly uint[] p = (uint[])BlowfishTables.P.Clone();
    private readonly uint[] s0 = (uint[])BlowfishTables.S0.Clone();
    private readonly uint[] s1 = (uint[])BlowfishTables.S1.Clone();
    private readonly uint[] s2 = (uint[])BlowfishTables.S2.Clone();
    private readonly uint[] s3 = (uint[])BlowfishTables.S3.Clone();

    public Blowfish(byte[] key)
    {
        // 72 bytes are the 18 subkeys of 4 bytes each; further key bytes would never be read.
        if (key.Length is < 1 or > 72)
            throw new ArgumentException("A Blowfish key has 1 to 72 bytes, this one has " + key.Length + ".", nameof(key));
        int k = 0;
        for (int i = 0; i < Rounds + 2; i++)
        {
            uint word = 0;
            // k runs on across words and wraps at the key's end: a 5-byte key gives bytes 0, 1, 2,
            // 3 and then 4, 0, 1, 2.
            for (int j = 0; j < 4; j++)
                word = (word << 8) | key[k++ % key.Length];
            p[i] ^= word;
        }
        // The order matters: each encryption uses the entries replaced so far, and its output is
        // the input of the next. left and right therefore carry over from the subkeys into the
        // boxes without a reset.
        uint left = 0, right = 0;
        for (int i = 0; i < Rounds + 2; i += 2)
        {
            EncryptBlock(ref left, ref right);
            p[i] = left;
            p[i + 1] = right;
        }
        foreach (var box in new[] { s0, s1, s2, s3 })
            for (int i = 0; i < 256; i += 2)
            {
                EncryptBlock(ref left, ref right);
                box[i] = left;
                box[i + 1] = right;
            }
    }

    public byte[] EncryptEcb(byte[] data)
    {
        var blocks = Pad(data);
        for (int i = 0; i < blocks.Length; i += 8)
            EncryptAt(blocks, i);
        return blocks;
    }

    public byte[] DecryptEcb(byte[] data)
    {
        CheckBlocks(data.Length);
        var blocks = (byte[])data.Clone();
        for (int i = 0; i < blocks.Length; i += 8)
            DecryptAt(blocks, i);
        return Unpad(blocks, 0);
    }

    public byte[] EncryptCbc(byte[] data)
    {
        var padded = Pad(data);
        var result = new byte[8 + padded.Length];
        RandomNumberGenerator.Fill(result.AsSpan(0, 8));
        padded.CopyTo(result, 8);
        // Each block is mixed with the encrypted block before it, the first with the
        // initialisation vector, so the blocks must be processed front to back.
        for (int i = 8; i < result.Length; i += 8)
        {
            for (int j = 0; j < 8; j++)
                result[i + j] ^= result[i - 8 + j];
            EncryptAt(result, i);
        }
        return result;
    }

    public byte[] DecryptCbc(byte[] data)
    {
        if (data.Length < 16)
            throw new CryptographicException("Blowfish CBC data needs an 8-byte initialisation vector and at least one block.");
        CheckBlocks(data.Length);
        var result = (byte[])data.Clone();
        // Runs from the last block to the first because each one needs its predecessor still
        // encrypted; going forward in place would already have overwritten it.
        for (int i = result.Length - 8; i >= 8; i -= 8)
        {
            DecryptAt(result, i);
            for (int j = 0; j < 8; j++)
                result[i + j] ^= result[i - 8 + j];
        }
        return Unpad(result, 8);
    }

    internal void EncryptBlock(ref uint left, ref uint right)
    {
        for (int i = 0; i < Rounds; i++)
        {
            left ^= p[i];
            right ^= F(left);
            (left, right) = (right, left);
        }
        (left, right) = (right, left);
        // The swap above undoes the loop's last one, so the two remaining subkeys meet the correct
        // halves.
        right ^= p[Rounds];
        left ^= p[Rounds + 1];
    }

    internal void DecryptBlock(ref uint left, ref uint right)
    {
        // The same rounds with the subkeys in reverse, 17 down to 2, then 1 and 0, which undoes
        // EncryptBlock.
        for (int i = Rounds + 1; i > 1; i--)
        {
            left ^= p[i];
            right ^= F(left);
            (left, right) = (right, left);
        }
        (left, right) = (right, left);
        right ^= p[1];
        left ^= p[0];
    }

    /// <summary>
    /// Each byte of x indexes one 256-entry box; the additions rely on uint wrapping modulo 2^32.
    /// </summary>
    private uint F(uint x) => ((s0[x >> 24] + s1[(x >> 16) & 0xFF]) ^ s2[(x >> 8) & 0xFF]) + s3[x & 0xFF];

    private void EncryptAt(byte[] data, int offset)
    {
        uint left = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset));
        uint right = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset + 4));
        EncryptBlock(ref left, ref right);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(offset), left);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(offset + 4), right);
    }

    private void DecryptAt(byte[] data, int offset)
    {
        uint left = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset));
        uint right = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset + 4));
        DecryptBlock(ref left, ref right);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(offset), left);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(offset + 4), right);
    }

    private static byte[] Pad(byte[] data)
    {
        // Between 1 and 8, never 0, so Unpad can always find a count: 5 bytes get three 3s, and 8
        // bytes get a whole block of 8s.
        int padding = 8 - data.Length % 8;
        var padded = new byte[data.Length + padding];
        data.CopyTo(padded, 0);
        padded.AsSpan(data.Length).Fill((byte)padding);
        return padded;
    }

    private static byte[] Unpad(byte[] blocks, int start)
    {
        // With nothing after start the count becomes 0, which the next check rejects.
        int padding = blocks.Length > start ? blocks[^1] : 0;
        if (padding is < 1 or > 8 || blocks.Length - start < padding)
            throw new CryptographicException("Blowfish data has invalid padding (wrong key or damaged data).");
        for (int i = blocks.Length - padding; i < blocks.Length; i++)
            if (blocks[i] != padding)
                throw new CryptographicException("Blowfish data has invalid padding (wrong key or damaged data).");
        return blocks.AsSpan(start, blocks.Length - start - padding).ToArray();
    }

    private static void CheckBlocks(int length)
    {
        // Zero is rejected too, since padding makes even empty data one full block.
        if (length == 0 || length % 8 != 0)
            throw new CryptographicException("Blowfish data of " + length + " bytes is not a whole number of 8-byte blocks.");
    }
}
