/*
 * Enciphers and deciphers byte arrays and strings with a block cipher that works on 32-bit words.
 * The public overloads narrow down to one byte-array pair: text becomes bytes through utf8, and
 * Base64 is wrapped around the result. Encrypt fits the key with FixKey, packs the data plus a
 * length word with ToUInt32Array, runs the rounds and unpacks the words with ToByteArray. Decrypt
 * takes the same path backwards, and there the recovered length word decides between bytes and
 * null.
 */
using System.Text;

namespace Kelp.Game.Data;

/// <summary>
/// XXTEA (corrected Block TEA) over bytes and text. Bytes pack little-endian into 32-bit words, the
/// plaintext's byte count is enciphered as one extra word, and keys are cut or zero-padded to 16
/// bytes. These conventions decide whether existing save files and resources stay readable.
/// Each cipher class derives once from this base and so gets its own copy of the static state.
/// </summary>
public abstract class XxteaCipher<TSelf>
    where TSelf : XxteaCipher<TSelf>
{
    /// <summary>
    /// Added to sum once per round. Decrypt starts from the round count times this value and steps
    /// back by it, so both directions must share it.
    /// </summary>
    private const uint delta = 0x9E3779B9;

    /// <summary>The platform's default text encoding (UTF-8 on every target).</summary>
    private static readonly Encoding utf8 = Encoding.Default;

    private protected XxteaCipher()
    {
    }

    public static byte[] Encrypt(byte[] data, byte[] key)
    {
        // Empty input comes back as the same array, without a length word; Decrypt mirrors this,
        // so empty data survives the round trip.
        if (data.Length == 0)
        {
            return data;
        }

        // Only the data gets a length word. For example, 5 bytes pack into 2 words plus the
        // length, so 12 bytes come out. Without the length check ToByteArray cannot return null,
        // hence the null-forgiving mark.
        return ToByteArray(Encrypt(ToUInt32Array(data, true), ToUInt32Array(FixKey(key), false)), false)!;
    }

    public static byte[] Encrypt(string data, byte[] key) => Encrypt(utf8.GetBytes(data), key);

    public static byte[] Encrypt(byte[] data, string key) => Encrypt(data, utf8.GetBytes(key));

    public static byte[] Encrypt(string data, string key) => Encrypt(utf8.GetBytes(data), utf8.GetBytes(key));

    public static string EncryptToBase64String(byte[] data, byte[] key) => Convert.ToBase64String(Encrypt(data, key));

    public static string EncryptToBase64String(string data, byte[] key) => Convert.ToBase64String(Encrypt(data, key));

    public static string EncryptToBase64String(byte[] data, string key) => Convert.ToBase64String(Encrypt(data, key));

    public static string EncryptToBase64String(string data, string key) => Convert.ToBase64String(Encrypt(data, key));

    /// <summary>The deciphered bytes; null when the stored length does not fit (wrong key, damaged or foreign data).</summary>
    public static byte[]? Decrypt(byte[] data, byte[] key)
    {
        if (data.Length == 0)
        {
            return data;
        }

        return ToByteArray(Decrypt(ToUInt32Array(data, false), ToUInt32Array(FixKey(key), false)), true);
    }

    public static byte[]? Decrypt(byte[] data, string key) => Decrypt(data, utf8.GetBytes(key));

    /// <summary>Null for a text that is not valid Base64, as for undecipherable data.</summary>
    public static byte[]? DecryptBase64String(string data, byte[] key)
    {
        var bytes = FromBase64(data);
        return bytes is null ? null : Decrypt(bytes, key);
    }

    public static byte[]? DecryptBase64String(string data, string key) => DecryptBase64String(data, utf8.GetBytes(key));

    /// <summary>The deciphered text; null when nothing could be deciphered.</summary>
    public static string? DecryptToString(byte[] data, byte[] key) => ToText(Decrypt(data, key));

    public static string? DecryptToString(byte[] data, string key) => ToText(Decrypt(data, key));

    public static string? DecryptBase64StringToString(string data, byte[] key) => ToText(DecryptBase64String(data, key));

    public static string? DecryptBase64StringToString(string data, string key) => ToText(DecryptBase64String(data, key));

    private static string? ToText(byte[]? bytes) => bytes is null ? null : utf8.GetString(bytes);

    private static byte[]? FromBase64(string data)
    {
        try
        {
            return Convert.FromBase64String(data);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Mixes a word's neighbours, y after it and z before it, with one key word. Since e is 0 to 3,
    /// the key index stays within 0 to 3: p = 5 and e = 2 give 1 ^ 2 = 3. That is why the key must
    /// be four words long.
    /// </summary>
    private static uint MX(uint sum, uint y, uint z, int p, uint e, uint[] k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ (int)e] ^ z));

    /// <summary>
    /// Works in place on the array ToUInt32Array built, so the caller's bytes stay untouched.
    /// </summary>
    private static uint[] Encrypt(uint[] v, uint[] k)
    {
        var n = v.Length - 1;
        if (n < 1)
        {
            return v;
        }

        var z = v[n];
        uint sum = 0;
        // Short data gets more rounds: 2 words give 6 + 26 = 32, 3 words give 6 + 17 = 23, and
        // from 53 words on it stays at 6. Decrypt must compute the same count.
        var q = 6 + (52 / (n + 1));
        unchecked
        {
            while (q-- > 0)
            {
                sum += delta;
                var e = (sum >> 2) & 3;
                int p;
                uint y;
                for (p = 0; p < n; p++)
                {
                    y = v[p + 1];
                    z = v[p] += MX(sum, y, z, p, e, k);
                }

                // The last word wraps round to the first, which this round has already changed.
                // The loop leaves p equal to n, and MX needs that value to pick the key word.
                y = v[0];
                z = v[n] += MX(sum, y, z, p, e, k);
            }
        }

        return v;
    }

    private static uint[] Decrypt(uint[] v, uint[] k)
    {
        var n = v.Length - 1;
        if (n < 1)
        {
            return v;
        }

        var y = v[0];
        var q = 6 + (52 / (n + 1));
        unchecked
        {
            // This is the sum encryption ended with, wrapped to 32 bits, so taking delta off once
            // per round reaches zero exactly after q rounds.
            var sum = (uint)q * delta;
            while (sum != 0)
            {
                var e = (sum >> 2) & 3;
                int p;
                uint z;
                // Runs from the end so that each word meets the neighbours it was enciphered with:
                // the one before is still enciphered, the one after is already restored.
                for (p = n; p > 0; p--)
                {
                    z = v[p - 1];
                    y = v[p] -= MX(sum, y, z, p, e, k);
                }

                z = v[n];
                y = v[0] -= MX(sum, y, z, p, e, k);
                sum -= delta;
            }
        }

        return v;
    }

    private static byte[] FixKey(byte[] key)
    {
        if (key.Length == 16)
        {
            return key;
        }

        var fixedKey = new byte[16];
        Array.Copy(key, fixedKey, Math.Min(key.Length, 16));
        return fixedKey;
    }

    private static uint[] ToUInt32Array(byte[] data, bool includeLength)
    {
        var length = data.Length;
        var n = (length & 3) == 0 ? length >> 2 : (length >> 2) + 1;
        uint[] result;
        if (includeLength)
        {
            result = new uint[n + 1];
            result[n] = (uint)length;
        }
        else
        {
            result = new uint[n];
        }

        for (var i = 0; i < length; i++)
        {
            // Byte 5, for example, goes to word 1, shifted left by 8 bits.
            result[i >> 2] |= (uint)data[i] << ((i & 3) << 3);
        }

        return result;
    }

    private static byte[]? ToByteArray(uint[] data, bool includeLength)
    {
        var n = data.Length << 2;
        if (includeLength)
        {
            var m = (int)data[^1];
            // The last word is the length itself and up to 3 bytes before it are padding, so 12
            // bytes allow a length of 5 to 8. The test for a negative length matters for a single
            // word, where n - 7 is -3.
            if (m < n - 7 || m > n - 4 || m < 0)
            {
                return null;
            }

            n = m;
        }

        var result = new byte[n];
        for (var i = 0; i < n; i++)
        {
            result[i] = (byte)(data[i >> 2] >> ((i & 3) << 3));
        }

        return result;
    }
}
