namespace Korv;

public static partial class Zovev
{
    /// <summary>
    /// Gives a field or property of a record its member id on the wire. An id is never reused for
    /// another meaning: old and new versions of a record read each other by id. When a member
    /// carries several of these, the first one counts.
    /// </summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
    public sealed class MemberAttribute : Attribute
    {
        public readonly ushort Id;

        public MemberAttribute(ushort identifier)
        {
            Id = identifier;
        }
    }
}
