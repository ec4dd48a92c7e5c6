using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Security;

namespace Kestova.Game.Profile;

/// <summary>
/// The profile cipher: Rijndael with 32-byte blocks and a 32-byte key, CBC,
/// PKCS#7 padding. Keys and IVs are passed as Base64 text.
/// </summary>
public static class Encryption
{
    public const int BlockBits = 256;
    public const int BlockBytes = BlockBits / 8;
    public const int KeyBytes = 32;

    public static byte[] Encrypt(byte[] bytes, string key, string iv) => Run(true, bytes, key, iv);

    /// <summary>Deciphers and strips the padding; a wrong key, IV, length or padding throws <see cref="CryptographicException"/>.</summary>
    public static byte[] Decrypt(byte[] bytes, string key, string iv) => Run(false, bytes, key, iv);

    /// <summary>Enciphers the UTF-8 bytes of <paramref name="text"/> and returns Base64 text.</summary>
    public static string Encrypt(string text, string key, string iv)
        => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(text), key, iv));

    public static string Decrypt(string text, string key, string iv)
        => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(text), key, iv));

    /// <summary>A fresh random key and IV, each as Base64 text.</summary>
    public static void GenerateKeyIV(out string key, out string iv)
    {
        var random = new SecureRandom();
        var keyBytes = new byte[KeyBytes];
        var ivBytes = new byte[BlockBytes];
        random.NextBytes(keyBytes);
        random.NextBytes(ivBytes);
        key = Convert.ToBase64String(keyBytes);
        iv = Convert.ToBase64String(ivBytes);
    }

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="text"/> as 32 lower-case hex digits.</summary>
    public static string Md5Sum(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    private static byte[] Run(bool encrypt, byte[] input, string key, string iv)
    {
        var keyBytes = DecodeKeyMaterial(key, "key");
        var ivBytes = DecodeKeyMaterial(iv, "IV");
        if (keyBytes.Length != KeyBytes)
        {
            throw new CryptographicException($"The profile key must be {KeyBytes} bytes, not {keyBytes.Length}.");
        }

        if (ivBytes.Length != BlockBytes)
        {
            throw new CryptographicException($"The profile IV must be {BlockBytes} bytes, not {ivBytes.Length}.");
        }

        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(BlockBits)), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(keyBytes), ivBytes));
        try
        {
            return cipher.DoFinal(input);
        }
        catch (Exception e) when (e is InvalidCipherTextException or DataLengthException)
        {
            throw new CryptographicException("The data could not be deciphered: " + e.Message, e);
        }
    }

    private static byte[] DecodeKeyMaterial(string text, string what)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new CryptographicException($"The profile {what} is not Base64 text.", e);
        }
    }
}
