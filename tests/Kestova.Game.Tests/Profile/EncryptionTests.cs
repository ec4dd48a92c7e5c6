/*
 * Checks the encryption of saved profiles: the block size, the exact output, the text and byte
 * forms, the generated keys and the refusal of bad input. Most tests share one fixed key and IV,
 * passed as Base64 strings, so their results can be repeated. One test also goes through
 * Serializer, to show that a profile does not load with another IV.
 */
using System.Security.Cryptography;
using System.Text;
using Kestova.Game.Profile;

namespace Kestova.Game.Tests.Profile;

public class EncryptionTests
{
    // A fixed pair: 32 bytes 0x00..0x1F as the key, 32 bytes 0x20..0x3F as the IV.
    private static readonly string Key = Convert.ToBase64String(Enumerable.Range(0, 32).Select(i => (byte)i).ToArray());
    private static readonly string Iv = Convert.ToBase64String(Enumerable.Range(32, 32).Select(i => (byte)i).ToArray());

    [Fact]
    public void CipherUsesThirtyTwoByteBlocksNotTheAesBlock()
    {
        // The text is exactly 32 ASCII characters, hence 32 bytes; the length assertion guards
        // this, because the sizes below depend on it.
        var plain = Encoding.ASCII.GetBytes("Kestova profile block size test!");
        Assert.Equal(32, plain.Length);

        var ours = Encryption.Encrypt(plain, Key, Iv);

        // One full block of data plus one full block of padding.
        Assert.Equal(64, ours.Length);
        // One byte is padded to a full 32-byte block; a cipher with 16-byte blocks would give 16.
        Assert.Equal(32, Encryption.Encrypt([1], Key, Iv).Length);

        using var aes = Aes.Create();
        aes.Key = Convert.FromBase64String(Key);
        // Standard AES takes a 16-byte IV, so half of ours is used. Its output is 32 bytes of data
        // and a 16-byte padding block, 48 in all, which is why only the first 48 of ours are
        // compared.
        var aesCipher = aes.EncryptCbc(plain, Convert.FromBase64String(Iv)[..16], PaddingMode.PKCS7);
        Assert.Equal(48, aesCipher.Length);
        Assert.NotEqual(aesCipher, ours[..48]);

        // Files written by earlier builds must stay readable: the cipher's output is pinned.
        Assert.Equal(KnownCipherText, Convert.ToHexString(ours));
        Assert.Equal(plain, Encryption.Decrypt(ours, Key, Iv));
    }

    /// <summary>
    /// The result for this exact text, Key and Iv, 64 bytes as 128 hex digits; changing any of the
    /// three makes it invalid.
    /// </summary>
    private const string KnownCipherText = "74962A1893F2132842E5634BDF0C4F77E110735E2F5FB50505C026614A2A655867E264102163EA15D716B1C13D9E2DE35F5421CCD61BBEC61B81ED2A40B3A330";

    [Fact]
    public void TextFormsRoundTripAndMd5IsLowerCaseHex()
    {
        // The Polish letters lie outside ASCII, so the round trip also covers the text encoding.
        var secret = Encryption.Encrypt("zażółć gęślą jaźń", Key, Iv);
        Assert.Equal("zażółć gęślą jaźń", Encryption.Decrypt(secret, Key, Iv));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Encryption.Md5Sum(""));
        Assert.Equal("9e107d9d372bb6826bd81d3542a419d6", Encryption.Md5Sum("The quick brown fox jumps over the lazy dog"));
    }

    [Fact]
    public void GeneratedPairsHaveTheStoredForm()
    {
        Encryption.GenerateKeyIV(out var key, out var iv);
        Encryption.GenerateKeyIV(out var key2, out _);

        // 32 bytes are ten groups of three and two left over, so Base64 needs 11 groups of four
        // characters, 44 in all, the last ending in a single '='.
        Assert.Equal((44, 44), (key.Length, iv.Length));
        Assert.EndsWith("=", key);
        Assert.False(key.EndsWith("==", StringComparison.Ordinal));
        Assert.Equal((32, 32), (Convert.FromBase64String(key).Length, Convert.FromBase64String(iv).Length));
        Assert.NotEqual(key, key2);
        Assert.Equal([7, 8, 9], Encryption.Decrypt(Encryption.Encrypt([7, 8, 9], key, iv), key, iv));
    }

    [Fact]
    public void AnotherIvDoesNotGiveBackTheDocument()
    {
        var file = Encryption.Encrypt(Serializer.ToXmlBytes(new CfgProfile()), Key, Iv);
        var otherIv = Convert.ToBase64String(Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray());

        // The failure may arise in decrypting or in reading the XML, so any exception type is
        // accepted.
        Assert.ThrowsAny<Exception>(() => Serializer.LoadFromBinary<CfgProfile>(file, Key, otherIv));
    }

    [Theory]
    [InlineData("not base64!", null)]
    [InlineData(null, "AAAA")]
    [InlineData(null, "AAAAAAAAAAAAAAAAAAAAAA==")]
    public void KeysOfTheWrongFormFailEveryWriteAndRead(string? key, string? iv)
    {
        // A null in a row selects the valid value, so each row has one bad part: text that is not
        // Base64, an IV of 3 bytes, or one of 16 bytes, which would fit AES but not this cipher.
        key ??= Key;
        iv ??= Iv;
        Assert.Throws<CryptographicException>(() => Encryption.Encrypt([1, 2, 3], key, iv));
        // 32 bytes are a valid cipher length, so the exception has to come from the key or the IV.
        Assert.Throws<CryptographicException>(() => Encryption.Decrypt(new byte[32], key, iv));
    }

    /// <summary>
    /// One byte either side of the 32-byte block: cipher text must be a whole number of blocks.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(33)]
    public void CipherTextOfTheWrongLengthIsRefused(int length)
        => Assert.Throws<CryptographicException>(() => Encryption.Decrypt(new byte[length], Key, Iv));
}
