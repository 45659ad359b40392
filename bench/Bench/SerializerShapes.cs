/*
 * Gives several serializers the same data to carry: plain records with public fields and no logic,
 * each field numbered for protobuf-net, MessagePack and Zovev, while MemoryPack goes by
 * declaration order. Profile is the large nested shape, built from Card, PointState and Message,
 * and Request is the small flat one. The types ending in Only isolate one kind of Profile content
 * or plain values, and the last group cuts Request into pieces marked for Zovev alone. Changing a
 * field's number, type or position changes the bytes being compared.
 */
using Korv;
using MemoryPack;
using MessagePack;
using ProtoBuf;

namespace Bench.SerializerShapes;

// The shapes the serializer benchmark writes and reads, marked for every library it compares.

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class Card
{
    /// <summary>
    /// MessagePack writes integer keys as array positions, so starting at 1 leaves a nil at index
    /// 0: a Card becomes an array of eight for its seven fields.
    /// </summary>
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public string? Id;
    [ProtoMember(2)] [Key(2)] [Zovev.Member(2)] public int Rarity;
    [ProtoMember(3)] [Key(3)] [Zovev.Member(3)] public int Experience;
    [ProtoMember(4)] [Key(4)] [Zovev.Member(4)] public long InstanceId;
    [ProtoMember(5)] [Key(5)] [Zovev.Member(5)] public bool Foil;
    /// <summary>
    /// protobuf-net writes nothing for an empty list, so with no initializer here an empty one
    /// reads back as null; a round-trip comparison has to allow for that.
    /// </summary>
    [ProtoMember(6)] [Key(6)] [Zovev.Member(6)] public List<string>? Runes;
    [ProtoMember(7)] [Key(7)] [Zovev.Member(7)] public CardKind Kind;
}

/// <summary>
/// The values follow from the order, Magic 0 to Rune 3, so inserting a kind in the middle renumbers
/// those after it in data already written.
/// </summary>
public enum CardKind
{
    Magic,
    Tower,
    Creep,
    Rune,
}

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class PointState
{
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public int State;
    [ProtoMember(2)] [Key(2)] [Zovev.Member(2)] public int Stars;
    [ProtoMember(3)] [Key(3)] [Zovev.Member(3)] public long UpdatedTicks;
    [ProtoMember(4)] [Key(4)] [Zovev.Member(4)] public List<int>? Rewards;
    [ProtoMember(5)] [Key(5)] [Zovev.Member(5)] public string? Level;
}

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class Message
{
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public int Ordinal;
    [ProtoMember(2)] [Key(2)] [Zovev.Member(2)] public string? Text;
    [ProtoMember(3)] [Key(3)] [Zovev.Member(3)] public Dictionary<string, int>? Parameters;
}

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class Profile
{
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public string? Name;
    [ProtoMember(2)] [Key(2)] [Zovev.Member(2)] public int Level;
    [ProtoMember(3)] [Key(3)] [Zovev.Member(3)] public long Experience;
    [ProtoMember(4)] [Key(4)] [Zovev.Member(4)] public List<Card>? Cards;
    [ProtoMember(5)] [Key(5)] [Zovev.Member(5)] public Dictionary<string, PointState>? Points;
    [ProtoMember(6)] [Key(6)] [Zovev.Member(6)] public List<Message>? Messages;
    [ProtoMember(7)] [Key(7)] [Zovev.Member(7)] public Dictionary<int, int>? Counters;
    [ProtoMember(8)] [Key(8)] [Zovev.Member(8)] public int[]? Deck;
    [ProtoMember(9)] [Key(9)] [Zovev.Member(9)] public double Rating;
    [ProtoMember(10)] [Key(10)] [Zovev.Member(10)] public long LastLoginTicks;
}

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class Request
{
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public string? SessionId;
    [ProtoMember(2)] [Key(2)] [Zovev.Member(2)] public int Waves;
    [ProtoMember(3)] [Key(3)] [Zovev.Member(3)] public bool Win;
    [ProtoMember(4)] [Key(4)] [Zovev.Member(4)] public int HitPoints;
    [ProtoMember(5)] [Key(5)] [Zovev.Member(5)] public long StartedTicks;
    [ProtoMember(6)] [Key(6)] [Zovev.Member(6)] public List<int>? Deck;
    [ProtoMember(7)] [Key(7)] [Zovev.Member(7)] public string? Platform;
}


// One member kind each, for the per-kind timing of the serializer benchmark.

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class CardsOnly
{
    /// <summary>
    /// Numbered 1 here but 4 in Profile, so the bytes of one do not read as the other.
    /// </summary>
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public List<Card>? Cards;
}

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class PointsOnly
{
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public Dictionary<string, PointState>? Points;
}

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class MessagesOnly
{
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public List<Message>? Messages;
}

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class CountersOnly
{
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public Dictionary<int, int>? Counters;
}

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class StringsOnly
{
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public List<string>? Strings;
}

[ProtoContract]
[MessagePackObject]
[MemoryPackable]
public partial class NumbersOnly
{
    [ProtoMember(1)] [Key(1)] [Zovev.Member(1)] public int[]? Numbers;
    /// <summary>
    /// Longs in a list beside ints in an array, so one timing covers both widths and both
    /// containers.
    /// </summary>
    [ProtoMember(2)] [Key(2)] [Zovev.Member(2)] public List<long>? Ticks;
}


// The small request's members a kind at a time, for the split of its write.

public class RequestOneInt
{
    /// <summary>
    /// Keeps the number 2 it has in Request, so the field is tagged as it is there.
    /// </summary>
    [Zovev.Member(2)] public int Waves;
}

/// <summary>
/// With the three types below it covers Request's seven fields once each; RequestOneInt repeats
/// Waves, so leave it out when adding the parts up.
/// </summary>
public class RequestNumbers
{
    [Zovev.Member(2)] public int Waves;
    [Zovev.Member(3)] public bool Win;
    [Zovev.Member(4)] public int HitPoints;
    [Zovev.Member(5)] public long StartedTicks;
}

public class RequestLongText
{
    [Zovev.Member(1)] public string? SessionId;
}

public class RequestShortText
{
    [Zovev.Member(7)] public string? Platform;
}

public class RequestDeck
{
    [Zovev.Member(6)] public List<int>? Deck;
}
