using System.Buffers;
using System.Buffers.Binary;
using K4os.Compression.LZ4;

namespace Korv;

/// <summary>
/// The tagged record serializer. It turns a value (as a rule a record: a class whose fields and
/// properties carry member ids) into the game's byte format and back. The same bytes serve every
/// request to the server and every response, the local profile save, records packed into byte
/// arrays inside other records, and deep copies.
///
/// Envelope: a version byte (1), a format flag byte (bit 0: LZ4 block compression), then the
/// body. Compressed, the flag byte is followed by the plain body's length (32-bit little-endian)
/// and one LZ4 block. A record body is its member entries up to the end of the data; any other
/// value is written as it is written anywhere else. A null value is zero bytes.
///
/// Every buffer is treated as untrusted: a malformed, truncated or hostile one ends in a
/// <see cref="ZovevException"/>, never in another failure, a hang, unbounded nesting or an
/// allocation driven by a length the data cannot back.
/// </summary>
public static partial class Zovev
{
    public static readonly byte s_version = 1;
    public static readonly int s_headerSize = 2;
    private static volatile bool s_fullAot = false;
    private static volatile bool s_utf8Encoding = true;

    /// <summary>Flag added to the second byte of a member entry whose value has no size header.</summary>
    public const byte IgnoreDataSizeBlockMark = 128;

    /// <summary>How deep records, arrays, lists and dictionaries may nest inside one value.</summary>
    public const int MaxDepth = 64;

    private const int CompressedHeaderSize = 6;

    // The largest ratio of plain to compressed size that an LZ4 block can reach: one byte of a
    // match length adds at most 255 bytes of output.
    private const int MaxLz4Ratio = 255;

    /// <summary>
    /// The most bytes a compressed envelope may unpack to (256 MiB): data from the network is
    /// refused before anything that large is allocated.
    /// </summary>
    public static int MaxDecompressedLength = 256 << 20;

    static Zovev()
    {
        InitLowLevelTypes();
    }

    /// <summary>
    /// Ahead-of-time switch: builds without run-time code generation use boxed member accessors.
    /// Set once at start-up; both kinds give the same bytes.
    /// </summary>
    public static bool FullAot
    {
        get => s_fullAot;
        set => s_fullAot = value;
    }

    /// <summary>Strings are written as UTF-8 (on) or UTF-16 (off); readers accept both.</summary>
    public static bool UTF8Encoding
    {
        get => s_utf8Encoding;
        set => s_utf8Encoding = value;
    }

    public static byte[] SerializeNoCompression(object? instance) => Serialize(instance, false);

    public static byte[] Serialize(object? instance, bool compress)
    {
        if (instance is null)
            return System.Array.Empty<byte>();
        var type = instance.GetType();
        var sizes = SizeQueue.Rent();
        try
        {
            var topLevel = Model.Current.GetTopLevel(type);
            int room = 0;
            byte[]? data = topLevel.OnePass ? WriteInOnePass(instance, topLevel, sizes, out room) : null;
            if (data is null)
            {
                data = WriteWithSizePass(instance, topLevel, sizes);
                // A write in one pass that failed with room to spare failed for another reason
                // (a member that needs the size pass), and would again.
                if (room > 0 && data.Length + OnePassSlack <= room)
                    topLevel.OnePass = false;
                topLevel.LastLength = data.Length;
            }
            int headerIndex = 0;
            WriteHeader(data, ref headerIndex, compress);
            return compress ? LZ4Encode(data) : data;
        }
        catch (Exception e) when (e is not ZovevException and not OutOfMemoryException)
        {
            throw new ZovevException($"Serializing '{type.Name}' failed: {e.Message}", e);
        }
        finally
        {
            SizeQueue.Return(sizes);
        }
    }

    // Room a write in one pass gets beyond the last envelope of the same type, and the least it gets.
    private const int OnePassSlack = 256;
    private const int OnePassMinimum = 1024;

    /// <summary>
    /// The envelope (its header bytes not yet set) written in one pass into this thread's spare
    /// buffer and copied out at its length; null when it did not fit the room given, which is
    /// the last length of the type and an eighth more, or met a value that needs the size pass.
    /// Values beyond the kept buffer's size go straight to the size pass.
    /// </summary>
    private static byte[]? WriteInOnePass(object instance, Model.TopLevel topLevel, SizeQueue sizes, out int room)
    {
        long wanted = Math.Max(OnePassMinimum, topLevel.LastLength + (topLevel.LastLength >> 3) + OnePassSlack);
        room = 0;
        if (wanted > SizeQueue.MaxKeptScratch)
            return null;
        room = (int)wanted;
        var scratch = sizes.Scratch;
        if (scratch is null || scratch.Length < room)
            sizes.Scratch = scratch = GC.AllocateUninitializedArray<byte>(
                Math.Max(room, Math.Min(SizeQueue.MaxKeptScratch, (scratch?.Length ?? 0) * 2)));
        room = scratch.Length;
        if (topLevel.Record is { WritesInOnePass: false })
        {
            topLevel.OnePass = false;
            return null;
        }
        int index = s_headerSize;
        sizes.OnePass = true;
        try
        {
            if (topLevel.Record is { } dataType)
            {
                sizes.Enter();
                dataType.WriteValues(instance, scratch, ref index, sizes);
                sizes.Leave();
            }
            else
            {
                topLevel.Codec!.WriteObject(instance, scratch, ref index, sizes);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Out of room, or a value the size pass must write: the size pass writes it, and
            // reports whatever is wrong with it in its own words.
            sizes.Depth = 0;
            return null;
        }
        finally
        {
            sizes.OnePass = false;
        }
        var data = GC.AllocateUninitializedArray<byte>(index);
        scratch.AsSpan(0, index).CopyTo(data);
        // Stored only when it changes: the entry is shared by every thread writing the type.
        if (topLevel.LastLength != index)
            topLevel.LastLength = index;
        sizes.OnePassWrites++;
        return data;
    }

    private static byte[] WriteWithSizePass(object instance, Model.TopLevel topLevel, SizeQueue sizes)
    {
        // The output is left unzeroed: the write pass fills it front to back and must end
        // exactly at its end, or the call fails and the buffer is dropped.
        byte[] data;
        int index = s_headerSize;
        if (topLevel.Record is { } dataType)
        {
            sizes.Enter();
            int bodySize = dataType.GetDataSize(instance, sizes);
            sizes.Leave();
            data = GC.AllocateUninitializedArray<byte>(s_headerSize + bodySize);
            dataType.WriteValues(instance, data, ref index, sizes);
        }
        else
        {
            var codec = topLevel.Codec!;
            int bodySize = codec.GetSizeObject(instance, sizes);
            data = GC.AllocateUninitializedArray<byte>(s_headerSize + bodySize);
            codec.WriteObject(instance, data, ref index, sizes);
        }
        if (index != data.Length || sizes.Count != 0)
            throw Errors.Changed();
        return data;
    }

    /// <summary>
    /// The value read as <paramref name="type"/>; null for data shorter than the header, and for
    /// data of just the header unless a record is asked for: a record whose class has no tagged
    /// members is written as the header alone and reads back as an empty record.
    /// </summary>
    public static object? Deserialize(Type type, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < s_headerSize || (data.Length == s_headerSize && !IsClassRecord(type)))
            return null;
        var body = Open(data);
        try
        {
            int index = s_headerSize;
            var topLevel = Model.Current.GetTopLevel(type);
            if (topLevel.Record is { } dataType)
                return ReadRecord(dataType, body);
            return topLevel.Codec!.ReadObject(body, ref index, 1);
        }
        catch (Exception e) when (e is not ZovevException and not OutOfMemoryException)
        {
            throw Wrap(type, e);
        }
    }

    /// <summary>The value read as T; T's default where <see cref="Deserialize(Type, byte[])"/> gives null.</summary>
    public static T Deserialize<T>(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < s_headerSize || (data.Length == s_headerSize && !IsClassRecord(typeof(T))))
            return default!;
        var body = Open(data);
        try
        {
            int index = s_headerSize;
            var topLevel = Model.Current.GetTopLevel(typeof(T));
            if (topLevel.Record is { } dataType)
                return (T)ReadRecord(dataType, body);
            return ((Codec<T>)topLevel.Codec!).Read(body, ref index, 1);
        }
        catch (Exception e) when (e is not ZovevException and not OutOfMemoryException)
        {
            throw Wrap(typeof(T), e);
        }
    }

    /// <summary>A deep copy: the value written without compression and read back as <paramref name="type"/>.</summary>
    public static object? CloneObject(Type type, object? obj) => Deserialize(type, Serialize(obj, false));

    public static T CloneObject<T>(T obj)
    {
        var copy = CloneObject(typeof(T), obj);
        return copy is null ? default! : (T)copy;
    }

    public static void WriteHeader(byte[] data, ref int index, bool compression)
    {
        data[index] = s_version;
        data[index + 1] = compression ? (byte)FormatFlags.LZ4Compression : (byte)FormatFlags.None;
        index += s_headerSize;
    }

    /// <summary>Turns a plain envelope into the compressed one.</summary>
    public static byte[] LZ4Encode(byte[] data)
    {
        int plainLength = data.Length - s_headerSize;
        var block = ArrayPool<byte>.Shared.Rent(LZ4Codec.MaximumOutputSize(plainLength));
        try
        {
            int blockLength;
            if (plainLength == 0)
            {
                // The empty block: one token with no literals and no match.
                block[0] = 0;
                blockLength = 1;
            }
            else
            {
                blockLength = LZ4Codec.Encode(data, s_headerSize, plainLength, block, 0, block.Length);
                if (blockLength <= 0)
                    throw new ZovevException("LZ4 compression failed");
            }
            var result = new byte[CompressedHeaderSize + blockLength];
            int index = 0;
            WriteHeader(result, ref index, true);
            BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(s_headerSize), (uint)plainLength);
            System.Array.Copy(block, 0, result, CompressedHeaderSize, blockLength);
            return result;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>
    /// Turns a compressed envelope into the plain one. The stated plain length is checked against
    /// what the block could possibly decode to before anything is allocated, and the block must
    /// decode to exactly that length.
    /// </summary>
    public static byte[] LZ4Decode(byte[] data)
    {
        if (data.Length < CompressedHeaderSize)
            throw new ZovevException($"Compressed data of {data.Length} bytes is shorter than its {CompressedHeaderSize}-byte header");
        uint plainLength = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(s_headerSize));
        int blockLength = data.Length - CompressedHeaderSize;
        if (plainLength > (long)blockLength * MaxLz4Ratio || plainLength > Wire.MaxValueLength || plainLength > MaxDecompressedLength)
            throw new ZovevException(
                $"Compressed data claims {plainLength} plain bytes, more than its block of {blockLength} bytes can hold");
        var result = new byte[s_headerSize + plainLength];
        result[0] = data[0];
        result[1] = data[1];
        if (plainLength == 0)
        {
            if (blockLength > 1 || data[CompressedHeaderSize] != 0)
                throw new ZovevException("Compressed data of an empty body holds a block that is not empty");
            return result;
        }
        int decoded;
        try
        {
            decoded = LZ4Codec.Decode(data, CompressedHeaderSize, blockLength, result, s_headerSize, (int)plainLength);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ZovevException("Compressed block is corrupt: " + e.Message, e);
        }
        if (decoded != plainLength)
            throw new ZovevException($"Compressed block is corrupt or does not decode to the stated {plainLength} bytes");
        return result;
    }

    /// <summary>Checks the envelope and returns the plain form of the data.</summary>
    private static byte[] Open(byte[] data)
    {
        if (data[0] != s_version)
            throw new ZovevException("Invalid version " + data[0]);
        return (data[1] & (byte)FormatFlags.LZ4Compression) != 0 ? LZ4Decode(data) : data;
    }

    /// <summary>A class read as a record: the only type whose value may be the header alone.</summary>
    private static bool IsClassRecord(Type type) => !type.IsValueType && IsRecordFlags(GetTypeFlags(type));

    private static object ReadRecord(DataType dataType, byte[] body)
    {
        EnterRead(1);
        int index = s_headerSize;
        return dataType.ReadNew(body, ref index, body.Length, 1);
    }

    private static ZovevException Wrap(Type type, Exception e) =>
        new($"Deserializing '{type.Name}' failed: {e.Message}", e);
}
