using System.Text;
using System.Xml;
using System.Xml.Serialization;
using StandardXmlSerializer = System.Xml.Serialization.XmlSerializer;

namespace Korv;

/// <summary>
/// Reads and writes records of one type as XML documents with the standard XML serializer: the
/// root and member elements are named after the type and its public members (or their XML
/// attributes). Readers take the default reader settings unless given others, which refuse
/// document type definitions.
/// </summary>
public static class XmlSerializer<T> where T : class
{
    private static readonly StandardXmlSerializer Serializer = new(typeof(T));

    public static T? Deserialize(string xml) => Deserialize(xml, Encoding.UTF8, null);

    public static T? Deserialize(string xml, Encoding encoding) => Deserialize(xml, encoding, null);

    public static T? Deserialize(string xml, XmlReaderSettings? settings) => Deserialize(xml, Encoding.UTF8, settings);

    /// <summary>The record in the document; null when the document holds none. Reader errors pass to the caller.</summary>
    public static T? Deserialize(string xml, Encoding encoding, XmlReaderSettings? settings)
    {
        if (string.IsNullOrEmpty(xml))
        {
            throw new ArgumentException("XML cannot be null or empty", nameof(xml));
        }
        ArgumentNullException.ThrowIfNull(encoding);
        using var stream = new MemoryStream(encoding.GetBytes(xml));
        using XmlReader reader = XmlReader.Create(stream, settings ?? new XmlReaderSettings());
        return (T?)Serializer.Deserialize(reader);
    }

    public static T? DeserializeFromFile(string filename) => DeserializeFromFile(filename, null);

    public static T? DeserializeFromFile(string filename, XmlReaderSettings? settings)
    {
        if (string.IsNullOrEmpty(filename))
        {
            throw new ArgumentException("File name cannot be null or empty", nameof(filename));
        }
        if (!File.Exists(filename))
        {
            throw new FileNotFoundException("Cannot find XML file to deserialize", filename);
        }
        using FileStream stream = File.OpenRead(filename);
        using XmlReader reader = XmlReader.Create(stream, settings ?? new XmlReaderSettings());
        return (T?)Serializer.Deserialize(reader);
    }

    public static string Serialize(T source) => Serialize(source, null, GetIndentedSettings());

    public static string Serialize(T source, XmlSerializerNamespaces? namespaces) => Serialize(source, namespaces, GetIndentedSettings());

    public static string Serialize(T source, XmlWriterSettings? settings) => Serialize(source, null, settings);

    /// <summary>The document of the record, written through a writer with the given settings.</summary>
    public static string Serialize(T source, XmlSerializerNamespaces? namespaces, XmlWriterSettings? settings)
    {
        using var stream = new MemoryStream();
        Write(source, stream, namespaces, settings);
        stream.Position = 0;
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static void SerializeToFile(T source, string filename) => SerializeToFile(source, filename, null, GetIndentedSettings());

    public static void SerializeToFile(T source, string filename, XmlSerializerNamespaces? namespaces) =>
        SerializeToFile(source, filename, namespaces, GetIndentedSettings());

    public static void SerializeToFile(T source, string filename, XmlWriterSettings? settings) => SerializeToFile(source, filename, null, settings);

    public static void SerializeToFile(T source, string filename, XmlSerializerNamespaces? namespaces, XmlWriterSettings? settings)
    {
        ArgumentException.ThrowIfNullOrEmpty(filename);
        using FileStream stream = File.Create(filename);
        Write(source, stream, namespaces, settings);
    }

    /// <summary>Writer settings with indentation on, one tab per level.</summary>
    public static XmlWriterSettings GetIndentedSettings() => new() { Indent = true, IndentChars = "\t" };

    private static void Write(T source, Stream stream, XmlSerializerNamespaces? namespaces, XmlWriterSettings? settings)
    {
        if (source is null)
        {
            throw new ArgumentNullException(nameof(source), "Object to serialize cannot be null");
        }
        using XmlWriter writer = XmlWriter.Create(stream, settings ?? new XmlWriterSettings());
        Serializer.Serialize(writer, source, namespaces);
    }
}
