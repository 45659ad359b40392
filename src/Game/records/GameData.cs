using System.IO.Hashing;
using System.Text;
using System.Text.Json.Serialization;

namespace Korv;

/// <summary>How far an authored record is; kept with the data, no behaviour depends on it.</summary>
public enum DevStatus
{
    New = 0,
    WorkInProgress = 1,
    Testing = 2,
    Final = 3,
    Temporary = 4,
}

/// <summary>The base of every stored design record: a text id and its CRC-32, the numeric id the storage finds it by.</summary>
public abstract class GameData
{
    [JsonInclude, JsonPropertyName("StringId")] internal string _stringId = string.Empty;

    /// <summary>CRC-32 of the text id; stored with the record.</summary>
    [JsonInclude] public uint PersistentId;

    [JsonInclude] public DevStatus DevStatus;

    /// <summary>The text id; writing it also sets <see cref="PersistentId"/>.</summary>
    [JsonIgnore]
    public string StringId
    {
        get => _stringId;
        set
        {
            _stringId = value ?? string.Empty;
            PersistentId = GetPersistentId(_stringId);
        }
    }

    /// <summary>The zlib CRC-32 of the text's ASCII bytes; a character outside ASCII counts as "?".</summary>
    public static uint GetPersistentId(string text) => Crc32.HashToUInt32(Encoding.ASCII.GetBytes(text ?? string.Empty));
}

/// <summary>A storage's own constants record.</summary>
public interface IStorageConstants;
