using System.Collections;

namespace OstrelLog;

/// <summary>Orders log file paths by the creation time of their files, oldest first.</summary>
public sealed class LogFilesCreationTimeComparer : IComparer
{
    // The last compared pair, kept for inspection in a debugger.
    public string? xString;
    public string? yString;
    public DateTime xDateTime;
    public DateTime yDateTime;

    public int Compare(object? x, object? y)
    {
        xString = x as string;
        yString = y as string;
        xDateTime = xString is null ? DateTime.MinValue : Log.FileCreationTimeUtc(xString);
        yDateTime = yString is null ? DateTime.MinValue : Log.FileCreationTimeUtc(yString);
        return DateTime.Compare(xDateTime, yDateTime);
    }
}
