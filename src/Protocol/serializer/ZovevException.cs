namespace Korv;

/// <summary>
/// The one failure type of the serializer. Every malformed, truncated or hostile buffer, every
/// record type that cannot be described and every value that cannot be written ends in this
/// exception, so callers that read untrusted bytes need to expect nothing else. It is an argument
/// error, since a failed call is always about the value or the bytes it was handed.
/// </summary>
public sealed class ZovevException : ArgumentException
{
    public ZovevException(string message)
        : base(message)
    {
    }

    public ZovevException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
