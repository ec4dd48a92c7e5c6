using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Kestova.Game.Core;

namespace Kestova.Game.Profile;

/// <summary>
/// Turns a record tree into its XML document and back, plain, enciphered as
/// bytes, or enciphered as Base64 text.
/// </summary>
public static class Serializer
{
    public enum EncryptionType
    {
        None = 0,
        Byte = 1,
        String = 2,
    }

    private static readonly UTF8Encoding Utf8WithBom = new(encoderShouldEmitUTF8Identifier: true);

    public static void Save<T>(T obj, string path, EncryptionType encrypt)
        => Save(obj, path, encrypt, HubKey(encrypt), HubIv(encrypt));

    /// <summary>Writes the file in one replace: a half-written save never takes the place of the previous file.</summary>
    public static void Save<T>(T obj, string path, EncryptionType encrypt, string key, string iv)
    {
        var xml = ToXmlBytes(obj);
        var contents = encrypt switch
        {
            EncryptionType.None => xml,
            EncryptionType.Byte => Encryption.Encrypt(xml, key, iv),
            EncryptionType.String => Encoding.UTF8.GetBytes(Convert.ToBase64String(Encryption.Encrypt(xml, key, iv))),
            _ => throw new ArgumentOutOfRangeException(nameof(encrypt), encrypt, null),
        };
        SafeFile.Write(path, contents);
    }

    public static T Load<T>(string path, EncryptionType encrypt) where T : new()
        => Load<T>(path, encrypt, HubKey(encrypt), HubIv(encrypt));

    /// <summary>A new record when no file exists; otherwise the file's record (errors are thrown).</summary>
    public static T Load<T>(string path, EncryptionType encrypt, string key, string iv) where T : new()
    {
        if (!File.Exists(path))
        {
            return new T();
        }

        var contents = File.ReadAllBytes(path);
        return encrypt switch
        {
            EncryptionType.None => FromXmlBytes<T>(contents),
            EncryptionType.Byte => LoadFromBinary<T>(contents, key, iv),
            EncryptionType.String => FromXmlBytes<T>(Encryption.Decrypt(Convert.FromBase64String(Encoding.UTF8.GetString(contents)), key, iv)),
            _ => throw new ArgumentOutOfRangeException(nameof(encrypt), encrypt, null),
        };
    }

    public static string SaveToText<T>(T obj, EncryptionType encrypt) => SaveToText(obj, encrypt, HubKey(encrypt), HubIv(encrypt));

    public static string SaveToText<T>(T obj, EncryptionType encrypt, string key, string iv)
    {
        var xml = ToXmlBytes(obj);
        return encrypt switch
        {
            EncryptionType.None => Encoding.UTF8.GetString(xml.AsSpan(Utf8WithBom.Preamble.Length)),
            EncryptionType.String => Convert.ToBase64String(Encryption.Encrypt(xml, key, iv)),
            EncryptionType.Byte => throw new NotImplementedException("Enciphered bytes have no text form."),
            _ => throw new ArgumentOutOfRangeException(nameof(encrypt), encrypt, null),
        };
    }

    public static T LoadFromText<T>(string text, EncryptionType encrypt) => LoadFromText<T>(text, encrypt, HubKey(encrypt), HubIv(encrypt));

    public static T LoadFromText<T>(string text, EncryptionType encrypt, string key, string iv)
    {
        return encrypt switch
        {
            EncryptionType.None => FromXmlBytes<T>(Encoding.UTF8.GetBytes(text)),
            EncryptionType.String => FromXmlBytes<T>(Encryption.Decrypt(Convert.FromBase64String(text), key, iv)),
            EncryptionType.Byte => throw new NotImplementedException("Enciphered bytes have no text form."),
            _ => throw new ArgumentOutOfRangeException(nameof(encrypt), encrypt, null),
        };
    }

    public static T LoadFromBinary<T>(byte[] data) => LoadFromBinary<T>(data, HubKey(), HubIv());

    public static T LoadFromBinary<T>(byte[] data, string key, string iv) => FromXmlBytes<T>(Encryption.Decrypt(data, key, iv));

    /// <summary>The document as UTF-8 bytes with byte-order mark and declaration, without indentation.</summary>
    internal static byte[] ToXmlBytes<T>(T obj)
    {
        using var buffer = new MemoryStream();
        var settings = new XmlWriterSettings { Encoding = Utf8WithBom, Indent = false };
        using (var writer = XmlWriter.Create(buffer, settings))
        {
            SerializerOf<T>.Instance.Serialize(writer, obj);
        }

        return buffer.ToArray();
    }

    internal static T FromXmlBytes<T>(byte[] xml)
    {
        using var stream = new MemoryStream(xml, writable: false);
        using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        var result = SerializerOf<T>.Instance.Deserialize(reader);
        return result is T record ? record : throw new InvalidDataException($"The document is not a {typeof(T).Name}.");
    }

    /// <summary>
    /// Builds the document reader and writer of <typeparamref name="T"/> on a worker thread and
    /// writes one sample record with them (its lists should hold an entry each, so their code is
    /// ready too), so the first real save on the main thread finds everything prepared.
    /// </summary>
    public static Task WarmUpInBackground<T>(Func<T> sample) => Task.Run(() => ToXmlBytes(sample()));

    // The plain mode needs no key, so it works before the hub exists.
    private static string HubKey(EncryptionType mode = EncryptionType.Byte) => mode == EncryptionType.None ? "" : GameConfig.Instance.Static.SecretKey;

    private static string HubIv(EncryptionType mode = EncryptionType.Byte) => mode == EncryptionType.None ? "" : GameConfig.Instance.Static.SecretIv;

    // Building an XmlSerializer generates code; keep one per record type.
    private static class SerializerOf<T>
    {
        public static readonly XmlSerializer Instance = new(typeof(T));
    }
}
