using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml;

namespace Korv;

/// <summary>One bundle of the wanted set, as the manifest lists it.</summary>
public sealed class BundleInfo
{
    public string Name = "";
    public long Crc32;
    /// <summary>The SHA-256 of the file in lower-case hexadecimal; empty when the manifest gives none.</summary>
    public string AssetFileHash = "";
    public string TypeTreeHash = "";
    public string ActualRevision = "";
    public long Size;
}

/// <summary>The manifest "BundlesInfo.xml": the wanted bundle set, its version and its pack.</summary>
public sealed class BundleInfoCollection
{
    public const string FileName = "BundlesInfo.xml";

    /// <summary>The name of the pack of a version's bundle files, served beside the manifest.</summary>
    public const string PackFileName = "all_bundles.zip";

    /// <summary>The largest manifest file read, in bytes.</summary>
    public const long MaxFileBytes = 1L << 20;

    /// <summary>The most bytes taken for a download whose size the manifest does not give.</summary>
    public const long MaxUnsizedDownloadBytes = 256L << 20;

    public string Version = "";
    public long ZipFileSize;
    public bool IndependentBuild;
    public List<BundleInfo> Bundles = [];
    private readonly Dictionary<string, BundleInfo> _byName = new(StringComparer.Ordinal);

    public BundleInfo? GetBundle(string name) => _byName.GetValueOrDefault(name);

    public bool HasBundle(string name) => _byName.ContainsKey(name);

    public long TotalSize() => Bundles.Sum(b => b.Size);

    /// <summary>True for a name that stays inside its folder: not empty, not "." or "..", without a path separator.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', ':', '\0']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>Reads the manifest file; fails with an error for anything that is not a sound manifest.</summary>
    public static BundleInfoCollection Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"The bundle manifest \"{path}\" is missing", path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"The bundle manifest \"{path}\" is larger than {MaxFileBytes} bytes");
        using var stream = File.OpenRead(path);
        return Parse(stream);
    }

    /// <summary>
    /// Reads a manifest document. The document comes from the network: a document type declaration
    /// is refused and no outside entity is ever resolved.
    /// </summary>
    public static BundleInfoCollection Parse(Stream stream)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        var collection = new BundleInfoCollection();
        using var reader = XmlReader.Create(stream, settings);
        reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element || reader.LocalName != nameof(BundleInfoCollection))
            throw new FormatException($"The bundle manifest must have the root element \"{nameof(BundleInfoCollection)}\"");
        if (reader.IsEmptyElement) return collection;
        reader.ReadStartElement();
        while (reader.NodeType != XmlNodeType.EndElement && !reader.EOF)
        {
            if (reader.NodeType != XmlNodeType.Element)
            {
                reader.Skip();
                continue;
            }
            switch (reader.LocalName)
            {
                case nameof(Version):
                    collection.Version = reader.ReadElementContentAsString().Trim();
                    break;
                case nameof(ZipFileSize):
                    collection.ZipFileSize = XmlConvert.ToInt64(reader.ReadElementContentAsString().Trim());
                    break;
                case nameof(IndependentBuild):
                    collection.IndependentBuild = XmlConvert.ToBoolean(reader.ReadElementContentAsString().Trim());
                    break;
                case nameof(Bundles):
                    ReadBundles(reader, collection);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return collection;
    }

    private static void ReadBundles(XmlReader reader, BundleInfoCollection collection)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }
        reader.ReadStartElement();
        while (reader.NodeType != XmlNodeType.EndElement && !reader.EOF)
        {
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != nameof(BundleInfo))
            {
                reader.Skip();
                continue;
            }
            string? Attr(string name) => reader.GetAttribute(name);
            long Long(string name) => Attr(name) is { } v ? XmlConvert.ToInt64(v.Trim()) : 0;
            var bundle = new BundleInfo
            {
                Name = Attr("Name") ?? "",
                Crc32 = Long("Crc32"),
                AssetFileHash = (Attr("AssetFileHash") ?? "").Trim().ToLowerInvariant(),
                TypeTreeHash = Attr("TypeTreeHash") ?? "",
                ActualRevision = Attr("Revision") ?? "",
                Size = Long("Size"),
            };
            if (!IsPlainFileName(bundle.Name))
                throw new FormatException($"The bundle manifest lists \"{bundle.Name}\", which is not a plain file name");
            if (!IsPlainFileName(bundle.ActualRevision))
                throw new FormatException($"The bundle manifest gives \"{bundle.Name}\" the revision \"{bundle.ActualRevision}\", which is not a plain folder name");
            if (bundle.Size < 0) throw new FormatException($"The bundle manifest gives \"{bundle.Name}\" a negative size");
            if (!collection._byName.TryAdd(bundle.Name, bundle))
                throw new FormatException($"The bundle manifest lists \"{bundle.Name}\" twice");
            collection.Bundles.Add(bundle);
            reader.Skip();
        }
        reader.ReadEndElement();
    }

    /// <summary>Writes the manifest document (the server's side; also the tests' fixtures).</summary>
    public string ToXml()
    {
        var text = new StringBuilder();
        using (var writer = XmlWriter.Create(text, new XmlWriterSettings { Indent = true, OmitXmlDeclaration = true }))
        {
            writer.WriteStartElement(nameof(BundleInfoCollection));
            writer.WriteElementString(nameof(Version), Version);
            writer.WriteElementString(nameof(ZipFileSize), XmlConvert.ToString(ZipFileSize));
            writer.WriteElementString(nameof(IndependentBuild), XmlConvert.ToString(IndependentBuild));
            writer.WriteStartElement(nameof(Bundles));
            foreach (var b in Bundles)
            {
                writer.WriteStartElement(nameof(BundleInfo));
                writer.WriteAttributeString("Name", b.Name);
                writer.WriteAttributeString("Crc32", XmlConvert.ToString(b.Crc32));
                writer.WriteAttributeString("AssetFileHash", b.AssetFileHash);
                writer.WriteAttributeString("TypeTreeHash", b.TypeTreeHash);
                writer.WriteAttributeString("Revision", b.ActualRevision);
                writer.WriteAttributeString("Size", XmlConvert.ToString(b.Size));
                writer.WriteEndElement();
            }
            writer.WriteEndElement();
            writer.WriteEndElement();
        }
        return text.ToString();
    }

    /// <summary>The SHA-256 of a file in lower-case hexadecimal.</summary>
    public static string FileDigest(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>True when the file at the path is the bundle the entry describes: its size (when given) and its digest (when given).</summary>
    public static bool FileMatches(BundleInfo bundle, string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return false;
        if (bundle.Size > 0 && file.Length != bundle.Size) return false;
        return bundle.AssetFileHash.Length == 0 || FileDigest(path) == bundle.AssetFileHash;
    }
}
