using Engine;
using System.Net.Security;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace OstrelLog;

/// <summary>
/// Sends a mail with files attached over SMTP, for the log mail of the feedback window. The
/// server, port and addresses are deployment settings: they start empty (no address is built in),
/// so a build that never sets them sends nothing and reports failure. The mail goes without
/// credentials and only over TLS: on port 465 from the first byte, on any other port after
/// STARTTLS. A server that offers no TLS gets nothing (the callback hears false), and the
/// server's certificate is checked by the platform's standard rules, as for any other TLS peer.
/// </summary>
public static class MailSender
{
    static MailSender() => World.RegisterStaticReset(() =>
    {
        Sender = "";
        SmtpHost = "";
        SmtpPort = 2525;
        Receiver = "";
        CertificateCheck = null;
        Timeout = TimeSpan.FromSeconds(60);
    });

    /// <summary>The sender's address (the crash-report mailbox of the deployment).</summary>
    public static string Sender = "";

    /// <summary>Host name of the SMTP server that takes the mail.</summary>
    public static string SmtpHost = "";

    public static int SmtpPort = 2525;

    /// <summary>The receiver's address (as a rule the same crash-report mailbox).</summary>
    public static string Receiver = "";

    public static readonly string DefaultSubject = "[QUELMARK] - InGame E-Mail";
    public static readonly string DefaultBody = "Mail from QUELMARK game";

    /// <summary>The port on which the server speaks TLS from the first byte; every other port must offer STARTTLS.</summary>
    public const int TlsOnConnectPort = 465;

    /// <summary>
    /// Tests: a check of the server's certificate in place of the platform's standard rules
    /// (null, the default, keeps the standard rules).
    /// </summary>
    internal static RemoteCertificateValidationCallback? CertificateCheck;

    /// <summary>How long one send may take before it counts as failed.</summary>
    public static TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Sends one mail with every listed file that exists attached, in the background, and returns
    /// at once. The callback is called exactly once: true when the SMTP server took the mail,
    /// false when it was not sent. It runs on the synchronization context that was current when
    /// the mail was started (the main thread's, where the game loop installs one), otherwise on
    /// a worker thread.
    /// </summary>
    public static void SendMail(string setSubject, string setBody, IReadOnlyList<string> setFilePathes, Action<bool>? callback)
    {
        var context = SynchronizationContext.Current;
        MimeMessage message;
        string subject;
        string host = SmtpHost;
        int port = SmtpPort;
        var certificateCheck = CertificateCheck;
        try
        {
            subject = string.IsNullOrEmpty(setSubject) ? DefaultSubject : setSubject;
            message = new MimeMessage();
            message.From.Add(MailboxAddress.Parse(Sender));
            message.To.Add(MailboxAddress.Parse(Receiver));
            message.Subject = subject;
            message.Body = new Multipart("mixed")
            {
                new TextPart("plain") { Text = string.IsNullOrEmpty(setBody) ? DefaultBody : setBody },
            };
            foreach (string path in setFilePathes ?? Array.Empty<string>())
            {
                if (File.Exists(path))
                    AttachFile(message, path);
                else
                    EngineLog.Error("Attach file: \"" + path + "\" not found");
            }
            if (string.IsNullOrWhiteSpace(host))
                throw new InvalidOperationException("No SMTP server is set for the log mail.");
            EngineLog.Log("Before Mail Sending " + subject);
        }
        catch (Exception e)
        {
            // A bad address or a missing server: nothing is sent, and the caller hears so.
            EngineLog.Exception(e);
            Complete(context, callback, success: false);
            return;
        }

        // The sending is work of the current world, whose end waits for it, so its line is the sending test's.
        _ = World.RunForCurrent(async () =>
        {
            Exception? error = null;
            try
            {
                using var client = new SmtpClient { Timeout = (int)Timeout.TotalMilliseconds };
                if (certificateCheck is not null)
                    client.ServerCertificateValidationCallback = certificateCheck;
                var security = port == TlsOnConnectPort ? SecureSocketOptions.SslOnConnect : SecureSocketOptions.StartTls;
                await client.ConnectAsync(host, port, security).ConfigureAwait(false);
                if (!client.IsSecure)
                    throw new InvalidOperationException("The mail server did not secure the connection.");
                await client.SendAsync(message).ConfigureAwait(false);
                await client.DisconnectAsync(true).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                message.Dispose();
            }
            if (error is not null)
                EngineLog.Error("Mail Send Error! " + error);
            else
                EngineLog.Log("Mail Send Success!");
            Complete(context, callback, error is null);
        });
    }

    private static void Complete(SynchronizationContext? context, Action<bool>? callback, bool success)
    {
        if (callback is null)
            return;
        if (context is not null)
            context.Post(_ => callback(success), null);
        else
            callback(success);
    }

    /// <summary>
    /// Attaches one file as "application/octet-stream", with its creation, modification and read
    /// dates. The file is read at once, so later changes to it do not reach the mail. A file that
    /// cannot be read is reported and left out.
    /// </summary>
    public static void AttachFile(MimeMessage mailMessage, string setFilePath)
    {
        try
        {
            byte[] bytes;
            using (var stream = new FileStream(setFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
            var info = new FileInfo(setFilePath);
            var attachment = new MimePart("application", "octet-stream")
            {
                Content = new MimeContent(new MemoryStream(bytes, writable: false)),
                ContentDisposition = new ContentDisposition(ContentDisposition.Attachment)
                {
                    CreationDate = info.CreationTime,
                    ModificationDate = info.LastWriteTime,
                    ReadDate = info.LastAccessTime,
                },
                ContentTransferEncoding = ContentEncoding.Base64,
                FileName = Path.GetFileName(setFilePath),
            };
            if (mailMessage.Body is Multipart multipart)
            {
                multipart.Add(attachment);
            }
            else
            {
                var mixed = new Multipart("mixed");
                if (mailMessage.Body is not null)
                    mixed.Add(mailMessage.Body);
                mixed.Add(attachment);
                mailMessage.Body = mixed;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Exception(e);
        }
    }
}
