/*
 * Turns a payload into its stored form and back, with the algorithm choosing the path. For SHA,
 * Encrypt joins key and payload in Keyed, hashes them and lets Tagged put the digest in front;
 * Decrypt hands the matching hash to Verified, which repeats the Keyed step on the stored payload
 * and compares digests. For BLOWFISH, a cipher is made from the key per call and the mode picks
 * its method. No state is kept between calls, so the caller supplies the same algorithm and key
 * both times.
 */
using System.Security.Cryptography;

namespace Framework.Data;

/// <summary>The integrity layer's transformations. The SHA variants prove the data was written with the key; they do not hide it.</summary>
public static class Security
{
    /// <summary>
    /// SecurityFileLayer stores these numbers as a byte and casts them back on load, so renumbering
    /// a member makes existing data select another algorithm.
    /// </summary>
    public enum Algorithm
    {
        BLOWFISH = 1,
        SHA512 = 2,
        SHA256 = 3,
    }

    /// <summary>
    /// Stored as a byte too, so the numbers must stay. Only the BLOWFISH branches look at it; the
    /// SHA branches accept any value.
    /// </summary>
    public enum OperationMode
    {
        CBC = 1,
        ECB = 2,
    }

    /// <summary>SHA: the digest of key followed by data, then the data. BLOWFISH: the data enciphered under the key.</summary>
    public static byte[] Encrypt(Algorithm algorithm, OperationMode mode, byte[] data, byte[] key)
    {
        switch (algorithm)
        {
            case Algorithm.SHA256:
                return Tagged(Framework.Cryptography.SHA256.Hash(Keyed(key, data)), data);
            case Algorithm.SHA512:
                return Tagged(Framework.Cryptography.SHA512.Hash(Keyed(key, data)), data);
            case Algorithm.BLOWFISH:
                return mode switch
                {
                    OperationMode.ECB => new Blowfish(key).EncryptEcb(data),
                    OperationMode.CBC => new Blowfish(key).EncryptCbc(data),
                    _ => throw new NotSupportedException("Padding mode " + mode + " is not supported for " + "BLOWFISH"),
                };
            default:
                throw new NotSupportedException("Algorithm " + algorithm + " is not supported.");
        }
    }

    /// <summary>SHA: the payload when its tag matches, else an empty array. BLOWFISH: the data deciphered.</summary>
    public static byte[] Decrypt(Algorithm algorithm, OperationMode mode, byte[] data, byte[] key)
    {
        switch (algorithm)
        {
            case Algorithm.SHA256:
                // The length must equal what the hash returns: it is where the payload starts, and
                // digests of unequal length never match.
                return Verified(data, 32, key, Framework.Cryptography.SHA256.Hash);
            case Algorithm.SHA512:
                return Verified(data, 64, key, Framework.Cryptography.SHA512.Hash);
            case Algorithm.BLOWFISH:
                return mode switch
                {
                    OperationMode.ECB => new Blowfish(key).DecryptEcb(data),
                    OperationMode.CBC => new Blowfish(key).DecryptCbc(data),
                    _ => throw new NotSupportedException("Padding mode " + mode + " is not supported for " + "BLOWFISH"),
                };
            default:
                throw new NotSupportedException("Algorithm " + algorithm + " is not supported.");
        }
    }

    private static byte[] Keyed(byte[] key, ReadOnlySpan<byte> data)
    {
        var keyed = new byte[key.Length + data.Length];
        key.CopyTo(keyed, 0);
        data.CopyTo(keyed.AsSpan(key.Length));
        return keyed;
    }

    /// <summary>
    /// Ten data bytes under SHA256 give 42: the tag at 0 to 31, the data from 32.
    /// </summary>
    private static byte[] Tagged(byte[] tag, byte[] data)
    {
        var result = new byte[tag.Length + data.Length];
        tag.CopyTo(result, 0);
        data.CopyTo(result, tag.Length);
        return result;
    }

    private static byte[] Verified(byte[] data, int tagLength, byte[] key, Func<byte[], byte[]> hash)
    {
        // Exactly tagLength bytes is allowed and means an empty payload.
        if (data.Length < tagLength)
            throw new ArgumentOutOfRangeException(null, "Integrity data of " + data.Length + " bytes is shorter than its " + tagLength + "-byte tag.");
        var payload = data.AsSpan(tagLength);
        var expected = hash(Keyed(key, payload));
        // The comparison takes the same time wherever the digests differ. ToArray gives the caller
        // a payload separate from the input array.
        return CryptographicOperations.FixedTimeEquals(expected, data.AsSpan(0, tagLength)) ? payload.ToArray() : [];
    }
}
