using System.Collections;
using System.Text;
using Engine;

namespace OstrelLog;

// Two ways the log files reach us: the feedback window mails the current log (with the player's
// message and optionally a screenshot), and the server may ask for the newest earlier logs,
// which the client then uploads as one text.
public static partial class Log
{
    public const string DefaultMailSubject = "[QUELMARK] - ingame logger. Current log files.";
    public const string DefaultMailBody = "All log files in attachment.";
    public const string ScreenshotCopyName = "Screenshot.png";

    /// <summary>
    /// Flushes the log, copies the current log file (and a fresh screenshot when
    /// <see cref="CreateScreenshotOnSend"/> is set) to the to-send folder and mails the copies.
    /// The callback is called once: true when the mail reached the SMTP server, else false.
    /// The window takes a screenshot at the end of the frame it was asked in; the mail then goes
    /// out once that file is written (or after <see cref="ScreenshotWait"/> without it).
    /// </summary>
    public static void SendCurrentLogByMail(string? subject, string? body, Action<bool>? callback)
    {
        // Before the log was ever started there is no log folder to send from.
        if (string.IsNullOrEmpty(_fullLogFilePath) || string.IsNullOrEmpty(_fullToSendFilesPath))
        {
            callback?.Invoke(false);
            return;
        }

        Flush();

        string? screenshotCopy = null;
        bool screenshotPending = false;
        if (CreateScreenshotOnSend)
        {
            screenshotCopy = _fullToSendFilesPath + ScreenshotCopyName;
            // An earlier capture must not pass for this one.
            DeleteQuietly(_fullScreenshotFilePath);
            DeleteQuietly(screenshotCopy);
            screenshotPending = TryCreateScreenshot();
        }

        string? logCopy = null;
        if (!string.IsNullOrEmpty(_currentFullLogFileName))
        {
            logCopy = _fullToSendFilesPath + Path.GetFileName(_currentFullLogFileName);
            CopyFileToSend(_currentFullLogFileName, logCopy);
        }

        string shot = _fullScreenshotFilePath;
        if (!screenshotPending)
        {
            MailCopies(screenshotCopy, logCopy, subject, body, callback);
            return;
        }
        if (IsWritten(shot, settle: false))
        {
            CopyFileToSend(shot, screenshotCopy!);
            MailCopies(screenshotCopy, logCopy, subject, body, callback);
            return;
        }
        var context = SynchronizationContext.Current;
        // The wait is work of the current world, whose end waits for it.
        _ = World.RunForCurrent(async () =>
        {
            var deadline = DateTime.UtcNow + ScreenshotWait;
            while (!IsWritten(shot, settle: true) && DateTime.UtcNow < deadline)
                await Task.Delay(50).ConfigureAwait(false);
            if (IsWritten(shot, settle: true))
                CopyFileToSend(shot, screenshotCopy!);
            if (context is not null)
                context.Post(_ => MailCopies(screenshotCopy, logCopy, subject, body, callback), null);
            else
                MailCopies(screenshotCopy, logCopy, subject, body, callback);
        });
    }

    /// <summary>How long a mail with a screenshot waits for the window to write it.</summary>
    public static TimeSpan ScreenshotWait = TimeSpan.FromSeconds(5);

    private static void MailCopies(string? screenshotCopy, string? logCopy, string? subject, string? body, Action<bool>? callback)
    {
        if (!Directory.Exists(_fullLogFilePath))
        {
            callback?.Invoke(false);
            return;
        }

        var attachments = new List<string>();
        if (screenshotCopy is not null && File.Exists(screenshotCopy))
            attachments.Add(screenshotCopy);
        if (logCopy is not null && File.Exists(logCopy))
            attachments.Add(logCopy);
        if (attachments.Count == 0)
        {
            EngineLog.Error("Log.SendAllLogsByMail(). Log files by path: \"" + _fullLogFilePath + "\" not found");
            callback?.Invoke(false);
            return;
        }

        MailSender.SendMail(subject ?? DefaultMailSubject, body ?? DefaultMailBody, attachments, callback);
    }

    /// <summary>
    /// A file that exists and is not empty; with <paramref name="settle"/>, one that has also
    /// stopped growing (its writer on another thread is done with it).
    /// </summary>
    private static bool IsWritten(string path, bool settle)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0)
                return false;
            if (!settle)
                return true;
            long length = info.Length;
            Thread.Sleep(20);
            info.Refresh();
            return info.Exists && info.Length == length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>
    /// The texts of the newest <paramref name="logsCount"/> earlier log files (this run's file
    /// left out), newest first, each followed by a line break; empty files do not count. Other
    /// files in the folder are never read. Null when there is no log folder or no log file in it.
    /// </summary>
    public static string? GetLogFilesData(int logsCount)
    {
        string folder = _fullLogFilePath;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
            return null;
        string[] files;
        try
        {
            files = [.. ListLogFiles(folder)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e);
            return null;
        }
        if (files.Length == 0)
            return null;

        try
        {
            Array.Sort(files, (IComparer)new LogFilesCreationTimeComparer());
        }
        catch (InvalidOperationException e)
        {
            // A file vanished or became unreadable while sorting: keep the listing order.
            EngineLog.Exception(e.InnerException ?? e);
        }

        string current = string.IsNullOrEmpty(_currentFullLogFileName) ? "" : Path.GetFullPath(_currentFullLogFileName);
        var result = new StringBuilder();
        int taken = 0;
        for (int i = files.Length - 1; i >= 0 && taken < logsCount; i--)
        {
            string file = files[i];
            if (!File.Exists(file) || Path.GetFullPath(file) == current)
                continue;
            string text;
            try
            {
                text = ReadShared(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Exception(e);
                continue;
            }
            if (text.Length == 0)
                continue;
            result.Append(text).Append('\n');
            taken++;
        }
        return result.ToString();
    }

    /// <summary>
    /// Asks the window to capture the screen into the screenshot file, replacing an earlier one.
    /// The window writes it at the end of the current frame.
    /// </summary>
    public static void CreateScreenshot() => TryCreateScreenshot();

    private static bool TryCreateScreenshot()
    {
        if (string.IsNullOrEmpty(_fullScreenshotFilePath))
            return false;
        try
        {
            string? folder = Path.GetDirectoryName(_fullScreenshotFilePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (Application.CaptureScreenshot(_fullScreenshotFilePath))
                return true;
            EngineLog.Warning("Log: no screen to capture for the log mail");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e);
        }
        return false;
    }

    /// <summary>
    /// Copies a file over the destination, creating the to-send folder when missing; nothing
    /// when the source does not exist. A copy that fails is reported and left out.
    /// </summary>
    public static void CopyFileToSend(string sourceFileName, string destinationFileName)
    {
        try
        {
            if (!string.IsNullOrEmpty(_fullToSendFilesPath))
                Directory.CreateDirectory(_fullToSendFilesPath);
            if (!File.Exists(sourceFileName))
                return;
            // The current log is held open for writing: read it with sharing, not File.Copy.
            using var source = new FileStream(sourceFileName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var destination = new FileStream(destinationFileName, FileMode.Create, FileAccess.Write, FileShare.None);
            source.CopyTo(destination);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e);
        }
    }

    private static string ReadShared(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
