/*
 * Checks the XXTEA encryption in KEncrypt, and that QXEncrypt gives the same output. The tests
 * cover output size, round trips, a known vector, key handling and what comes back for a wrong key
 * or malformed input. Test data comes from Bytes, whose fixed seeds make each run repeat the same
 * values.
 */
using System.Text;
using Kelp.Game.Data;

namespace Kelp.Game.Tests.Data;

public sealed class CipherTests
{
    private static readonly byte[] Key = Encoding.UTF8.GetBytes("RondoBix");

    private static byte[] Bytes(int length, int seed)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }

    /// <summary>
    /// Data is padded to whole 4-byte words and one more word stores its real length: 5 bytes
    /// become 8 + 4 = 12, and 8 bytes also become 12.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(4, 8)]
    [InlineData(5, 12)]
    [InlineData(8, 12)]
    [InlineData(9, 16)]
    public void Output_is_the_padded_data_plus_a_length_word(int length, int expected) =>
        Assert.Equal(expected, KEncrypt.Encrypt(Bytes(length, length), Key).Length);

    [Fact]
    public void Every_length_from_1_to_64_round_trips()
    {
        for (var length = 1; length <= 64; length++)
        {
            var data = Bytes(length, length);
            // Encrypts a copy, so that data still holds the original bytes for the comparisons
            // even if the cipher worked in place.
            var cipher = KEncrypt.Encrypt((byte[])data.Clone(), Key);

            Assert.NotEqual(data, cipher[..length]);
            Assert.Equal(data, KEncrypt.Decrypt(cipher, Key));
        }
    }

    [Fact]
    public void Known_vector_of_the_cipher()
    {
        // Published XXTEA vector (length word included, key zero-padded).
        var cipher = KEncrypt.Encrypt("Hello World! 你好，中国！", "1234567890");

        Assert.Equal("QncB1C0rHQoZ1eRiPM4dsZtRi9pNrp7sqvX76cFXvrrIHXL6", Convert.ToBase64String(cipher));
        Assert.Equal("Hello World! 你好，中国！", KEncrypt.DecryptToString(cipher, "1234567890"));
    }

    [Fact]
    public void Keys_are_cut_or_zero_padded_to_16_bytes()
    {
        var data = Bytes(20, 1);
        var key16 = Bytes(16, 2);
        var key10 = Bytes(10, 3);

        // Bytes after the sixteenth are ignored, so two long keys that agree in their first 16 are
        // the same key. Likewise a short key equals itself with zeros appended, but not with any
        // other byte.
        Assert.Equal(KEncrypt.Encrypt(data, key16), KEncrypt.Encrypt(data, [.. key16, .. Bytes(16, 4)]));
        Assert.Equal(KEncrypt.Encrypt(data, key10), KEncrypt.Encrypt(data, [.. key10, 0, 0, 0, 0, 0, 0]));
        Assert.NotEqual(KEncrypt.Encrypt(data, key10), KEncrypt.Encrypt(data, [.. key10, 1]));
    }

    [Fact]
    public void A_wrong_key_mostly_fails_the_length_test()
    {
        var failures = 0;
        for (var seed = 0; seed < 200; seed++)
        {
            var cipher = KEncrypt.Encrypt(Bytes(40, seed), Key);
            if (KEncrypt.Decrypt(cipher, "OtherKey") is null)
            {
                failures++;
            }
        }

        // A random length word lands in the 4 valid values out of 2^32 almost never.
        Assert.Equal(200, failures);
    }

    [Fact]
    public void Empty_data_and_broken_input()
    {
        Assert.Empty(KEncrypt.Encrypt([], Key));
        Assert.Equal("", KEncrypt.DecryptToString([], Key));
        // Unusable input is answered with null and not an exception, here nine bytes, which are
        // not whole words, and below a text that is not base64.
        Assert.Null(KEncrypt.DecryptToString([1, 2, 3, 4, 5, 6, 7, 8, 9], Key));
        Assert.Null(KEncrypt.DecryptBase64String("not base64!", Key));
        // Four base64 characters hold three bytes, less than one word; that counts as empty and
        // gives "" where longer broken input gives null.
        Assert.Equal("", KEncrypt.DecryptBase64StringToString("AAAA", Key));
        Assert.Null(KEncrypt.DecryptBase64StringToString(Convert.ToBase64String(new byte[16]), Key));
    }

    [Fact]
    public void Both_ciphers_are_identical()
    {
        for (var length = 1; length <= 33; length += 4)
        {
            var data = Bytes(length, length);
            Assert.Equal(KEncrypt.Encrypt(data, Key), QXEncrypt.Encrypt(data, Key));
            Assert.Equal(KEncrypt.EncryptToBase64String(data, "pxvdrsLockWord"), QXEncrypt.EncryptToBase64String(data, "pxvdrsLockWord"));
        }

        var text = QXEncrypt.EncryptToBase64String("{\"a\":1}", "pxvdrsLockWord");
        // Text written by one class must be readable by the other, so a change to the format has
        // to be made in both.
        Assert.Equal("{\"a\":1}", KEncrypt.DecryptBase64StringToString(text, "pxvdrsLockWord"));
    }
}
