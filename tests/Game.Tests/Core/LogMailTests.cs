/*
 * Drives the log's mail and upload paths end to end: the first class sends mail over loopback to
 * an SMTP server and parses what arrives, the second checks the text gathered from earlier log
 * files. Successful mails pass through StartTlsFront, which speaks just enough SMTP to reach
 * STARTTLS, secures the connection and relays the rest to the plain server behind it. The result
 * comes through a callback, so a test waits on its Outcome before it looks at received mail or
 * console errors. Both classes change process-wide static state, so each constructor sets it up
 * around a fresh temporary folder and Dispose takes it down again.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Engine;
using MimeKit;
using netDumbster.smtp;
using OstrelLog;

namespace Game.Tests.core;

/// <summary>The log mail against a real SMTP peer on the loopback interface.</summary>
public sealed class LogMailTests : IDisposable
{
    private readonly string _data;
    private readonly TextWriter? _oldOutput;
    /// <summary>
    /// Filled by OnConsole and read by ConsoleErrors, both under a lock on the list itself, because
    /// a message may be logged from another thread while mail is being sent.
    /// </summary>
    private readonly List<(string Message, EngineLogLevel Level)> _console = new();
    private readonly (string Sender, string Host, int Port, string Receiver) _oldSettings;

    // A stand-in for the backend's screen capture: a few bytes with a PNG signature.
    private static readonly byte[] CapturedScreen = { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3 };

    public LogMailTests()
    {
        // The random part gives each test its own folder, so files left by another run cannot turn
        // up as logs or attachments.
        _data = Path.Combine(Path.GetTempPath(), "korv-mail-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Application.SetPersistentDataPath(_data);
        Preferences.Store = new InMemoryPreferenceStore();
        // Saved before it is replaced. A null output silences the text, while MessageLogged still
        // delivers the messages the tests look for.
        _oldOutput = EngineLog.Output;
        EngineLog.Output = null;
        EngineLog.MessageLogged += OnConsole;
        // Each test starts with a log that has not been initialized; the test of sending before
        // the start depends on it.
        Log.ResetForTests();
        // Has to be read before the assignments below. The port is saved as well, though each test
        // that needs one sets it for its own peer.
        _oldSettings = (MailSender.Sender, MailSender.SmtpHost, MailSender.SmtpPort, MailSender.Receiver);
        MailSender.Sender = "game@example.com";
        MailSender.Receiver = "reports@example.com";
        MailSender.SmtpHost = "127.0.0.1";
    }

    public void Dispose()
    {
        (MailSender.Sender, MailSender.SmtpHost, MailSender.SmtpPort, MailSender.Receiver) = _oldSettings;
        // The check is static, so a pin left behind would reach the next test, and the
        // untrusted-certificate test needs it to be null.
        MailSender.CertificateCheck = null;
        Application.ScreenshotHandler = null;
        Log.ResetForTests();
        EngineLog.MessageLogged -= OnConsole;
        EngineLog.Output = _oldOutput;
        Preferences.ResetStore();
        Application.SetPersistentDataPath(null);
        // Cleanup is best effort: a file still in use raises IOException, and a leftover temporary
        // folder is no reason to fail a test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private void OnConsole(string message, string stack, EngineLogLevel level)
    {
        lock (_console) _console.Add((message, level));
    }

    private string[] ConsoleErrors()
    {
        // ToArray runs inside the lock, so the caller gets a snapshot it can enumerate freely.
        lock (_console) return _console.Where(m => m.Level == EngineLogLevel.Error).Select(m => m.Message).ToArray();
    }

    private static SimpleSmtpServer StartPeer() =>
        Configuration.Configure().WithAddress(IPAddress.Loopback).WithRandomPort().Build();

    /// <summary>
    /// The SMTP peer behind a front that offers STARTTLS with a certificate of its own; the mail
    /// settings point at the front and trust exactly that certificate.
    /// </summary>
    private static SecurePeer StartSecurePeer(bool trusted = true)
    {
        // The plain server comes first because the front needs its port to relay to.
        var peer = new SecurePeer(StartPeer());
        MailSender.SmtpPort = peer.Front.Port;
        // Kept as a string, so the callback below compares hashes without touching the front's
        // certificate, which is disposed with the front.
        string pinned = peer.Front.Certificate.GetCertHashString();
        // Without the callback the platform's own validation decides, and a self-signed
        // certificate does not pass it.
        if (trusted)
            MailSender.CertificateCheck = (_, certificate, _, _) => certificate?.GetCertHashString() == pinned;
        return peer;
    }

    private sealed class SecurePeer(SimpleSmtpServer smtp) : IDisposable
    {
        public SimpleSmtpServer Smtp { get; } = smtp;
        public StartTlsFront Front { get; } = new(smtp.Configuration.Port);

        public void Dispose()
        {
            // The front goes first, so it takes no new connection for a server that is already
            // gone.
            Front.Dispose();
            Smtp.Dispose();
        }
    }

    /// <summary>
    /// A loopback SMTP front: greets, offers STARTTLS, secures the connection with a self-signed
    /// certificate and then hands the conversation to the plain peer behind it.
    /// </summary>
    private sealed class StartTlsFront : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port; the real number is known only after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly int _backPort;

        public StartTlsFront(int backPort)
        {
            _backPort = backPort;
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var names = new SubjectAlternativeNameBuilder();
            names.AddIpAddress(IPAddress.Loopback);
            names.AddDnsName("localhost");
            request.CertificateExtensions.Add(names.Build());
            // A day on either side of now keeps the certificate valid through the test, even
            // across midnight.
            using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            // The round trip through PKCS#12 gives a certificate that outlives the disposed "made"
            // and whose key Windows can use on the server side of TLS, which it cannot do with a
            // purely ephemeral key.
            Certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
            // Start must come before the accept loop, since accepting on a stopped listener
            // throws, and before Port is read, which would still give 0.
            _listener.Start();
            // Not awaited: the loop runs beside the test until Dispose stops the listener.
            _ = AcceptAsync();
        }

        public X509Certificate2 Certificate { get; }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        private async Task AcceptAsync()
        {
            while (true)
            {
                TcpClient client;
                // Stopping the listener ends the pending accept with one of these exceptions,
                // which is how the loop finishes.
                try { client = await _listener.AcceptTcpClientAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                // Not awaited, so another client can connect while this one is being served.
                _ = ServeAsync(client);
            }
        }

        private async Task ServeAsync(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var plain = client.GetStream();
                    // In SMTP the server speaks first; the client waits for this greeting before
                    // it sends EHLO.
                    await Send(plain, "220 front ESMTP\r\n");
                    while (true)
                    {
                        string line = await ReadLine(plain);
                        // In a reply of several lines the hyphen after the code means more follows
                        // and the space marks the last line, so STARTTLS is the one extension
                        // offered.
                        if (line.StartsWith("EHLO", StringComparison.OrdinalIgnoreCase))
                            await Send(plain, "250-front\r\n250 STARTTLS\r\n");
                        else if (line.StartsWith("STARTTLS", StringComparison.OrdinalIgnoreCase))
                            break;
                        else if (line.Length == 0 || line.StartsWith("QUIT", StringComparison.OrdinalIgnoreCase))
                            return;
                        else
                            await Send(plain, "530 5.7.0 Must issue a STARTTLS command first\r\n");
                    }
                    // Sent in clear text as the go-ahead for the handshake. ReadLine has taken
                    // nothing beyond the command, so SslStream sees the handshake from its first
                    // byte.
                    await Send(plain, "220 2.0.0 Ready to start TLS\r\n");
                    using var secure = new SslStream(plain);
                    // The connection to the plain server is opened only after this succeeds, so a
                    // failed handshake never reaches it.
                    await secure.AuthenticateAsServerAsync(Certificate);
                    using var back = new TcpClient();
                    await back.ConnectAsync(IPAddress.Loopback, _backPort);
                    var backStream = back.GetStream();
                    await ReadLine(backStream); // the peer's own greeting: the client had ours
                    // The client repeats EHLO inside TLS and the plain server answers it. When
                    // either direction ends, WhenAny returns and disposing the streams ends the
                    // other one.
                    await Task.WhenAny(secure.CopyToAsync(backStream), backStream.CopyToAsync(secure));
                }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or System.Security.Authentication.AuthenticationException)
                {
                    // The client went away or refused the certificate.
                }
            }
        }

        private static Task Send(Stream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

        // One byte at a time, so nothing after the line is taken from the stream.
        private static async Task<string> ReadLine(Stream stream)
        {
            var line = new StringBuilder();
            var one = new byte[1];
            // A read of 0 bytes means the connection closed. The text so far is returned, and an
            // empty result makes ServeAsync hang up.
            while (await stream.ReadAsync(one) == 1)
            {
                if (one[0] == '\n') break;
                if (one[0] != '\r') line.Append((char)one[0]);
            }
            return line.ToString();
        }

        public void Dispose()
        {
            // Ends the accept loop before the certificate it hands to new clients is disposed.
            _listener.Stop();
            Certificate.Dispose();
        }
    }

    /// <summary>
    /// Binds to a port the system picks, notes the number and releases it, so a connection there
    /// finds no listener and is refused.
    /// </summary>
    private static int UnusedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Collects the callback's calls; waits for the first.</summary>
    private sealed class Outcome
    {
        /// <summary>
        /// Holds the first result only. Asynchronous continuations keep code that waits on the task
        /// from running inside the mail callback.
        /// </summary>
        private readonly TaskCompletionSource<bool> _first = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// The task cannot show a repeated call, so calls are counted apart and a second one
        /// appears as 2.
        /// </summary>
        private int _calls;

        public void Callback(bool success)
        {
            // Counted before the task completes, so Calls is at least 1 once Wait returns.
            Interlocked.Increment(ref _calls);
            // Try, because a second call must be counted rather than throw inside the sender.
            _first.TrySetResult(success);
        }

        public int Calls => Volatile.Read(ref _calls);

        public bool Wait()
        {
            // The limit turns a lost callback into a failure with a message instead of a test that
            // hangs.
            Assert.True(_first.Task.Wait(TimeSpan.FromSeconds(60)), "The mail callback was never called");
            return _first.Task.Result;
        }
    }

    /// <summary>
    /// The server keeps the raw message text; parsing it with MimeKit checks what went over the
    /// wire rather than what the sender meant to send.
    /// </summary>
    private static MimeMessage Parse(SmtpMessage received) =>
        MimeMessage.Load(new MemoryStream(Encoding.UTF8.GetBytes(received.Data)));

    private static string AttachmentText(MimeEntity part)
    {
        // DecodeTo undoes the transfer encoding, such as base64, so the result can be compared
        // with the file's content.
        using var stream = new MemoryStream();
        ((MimePart)part).Content!.DecodeTo(stream);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static byte[] AttachmentBytes(MimeEntity part)
    {
        using var stream = new MemoryStream();
        ((MimePart)part).Content!.DecodeTo(stream);
        return stream.ToArray();
    }

    [Fact]
    public void The_current_log_and_a_screenshot_arrive_and_the_callback_says_so_once()
    {
        using var secure = StartSecurePeer();
        var peer = secure.Smtp;
        Application.ScreenshotHandler = path =>
        {
            // This handler has the file on disk before it returns; the end-of-frame test below
            // covers one that writes it later.
            File.WriteAllBytes(path, CapturedScreen);
            return true;
        };
        Log.Initialize(5, 3);
        Log.CreateScreenshotOnSend = true;
        Log.Info(LogChannels.UI, "first report marker");

        var first = new Outcome();
        Log.SendCurrentLogByMail("Bug report", "It froze on the map.", first.Callback);

        Assert.True(first.Wait());
        Assert.Equal(1, first.Calls);
        var mail = Parse(Assert.Single(peer.ReceivedEmail));
        Assert.Equal("Bug report", mail.Subject);
        Assert.Equal("game@example.com", mail.From.Mailboxes.Single().Address);
        Assert.Equal("reports@example.com", mail.To.Mailboxes.Single().Address);
        Assert.Equal("It froze on the map.", mail.TextBody!.Trim());
        var attachments = mail.Attachments.ToList();
        // The order counts: the screenshot comes first and the log last, and the assertions below
        // pick them by position.
        Assert.Equal(new[] { "Screenshot.png", Path.GetFileName(Log.CurrentLogFilePath) },
            attachments.Select(a => a.ContentDisposition!.FileName));
        Assert.All(attachments, a => Assert.Equal("application/octet-stream", a.ContentType.MimeType));
        Assert.Equal(CapturedScreen, AttachmentBytes(attachments[0]));
        Assert.Contains("first report marker", AttachmentText(attachments[1]));

        // A second mail of the run sends a fresh copy of the log under the same name.
        Log.Info(LogChannels.UI, "second report marker");
        var second = new Outcome();
        // Null subject and body make the log fill in its own texts, which differ from the ones
        // MailSender.SendMail uses for empty strings.
        Log.SendCurrentLogByMail(null, null, second.Callback);

        Assert.True(second.Wait());
        Assert.Equal(2, peer.ReceivedEmailCount);
        // Chosen by subject, so the test does not depend on the order in which the server lists
        // its mails.
        var again = Parse(peer.ReceivedEmail.Single(m => Parse(m).Subject != "Bug report"));
        Assert.Equal("[QUELMARK] - ingame logger. Current log files.", again.Subject);
        Assert.Equal("All log files in attachment.", again.TextBody!.Trim());
        Assert.Contains("second report marker", AttachmentText(again.Attachments.Last()));
        var toSend = Directory.GetFiles(Path.Combine(_data, "ToSend")).Select(Path.GetFileName).Order();
        // After two mails the folder still holds one copy of each, because the second mail reused
        // the same names.
        Assert.Equal(new[] { Path.GetFileName(Log.CurrentLogFilePath), "Screenshot.png" }.Order(), toSend);
        // The second mail must not call the first mail's callback again.
        Assert.Equal(1, first.Calls);
        Assert.Equal(1, second.Calls);
    }

    [Fact]
    public void A_screenshot_written_at_the_end_of_the_frame_still_goes_with_the_mail()
    {
        using var secure = StartSecurePeer();
        var peer = secure.Smtp;
        string? requested = null;
        Application.ScreenshotHandler = path =>
        {
            // Only notes the path and reports success, as a window does that captures when the
            // frame ends.
            requested = path;
            return true;
        };
        Log.Initialize(5, 3);
        Log.CreateScreenshotOnSend = true;
        string shotPath = Path.Combine(_data, "Screenshot", "Screenshot.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shotPath)!);
        // Puts old bytes where the screenshot is kept, so a sender that takes whatever file it
        // finds would mail 9, 9, 9 and fail the comparison below.
        File.WriteAllBytes(shotPath, new byte[] { 9, 9, 9 }); // an earlier capture
        var outcome = new Outcome();

        Log.SendCurrentLogByMail("s", "b", outcome.Callback);
        // The frame ends: the window writes the capture it was asked for.
        Assert.NotNull(requested);
        // The file is written only after SendCurrentLogByMail has returned, so that call must not
        // block until the capture exists; waiting for it has to happen elsewhere.
        File.WriteAllBytes(requested!, CapturedScreen);

        Assert.True(outcome.Wait());
        var mail = Parse(Assert.Single(peer.ReceivedEmail));
        Assert.Equal(CapturedScreen, AttachmentBytes(mail.Attachments.First()));
        Assert.Equal(2, mail.Attachments.Count());
    }

    [Fact]
    public void Without_a_window_to_capture_the_log_goes_alone()
    {
        using var secure = StartSecurePeer();
        var peer = secure.Smtp;
        Log.Initialize(5, 3);
        // A screenshot is asked for but no ScreenshotHandler is set. That must neither fail the
        // mail nor add an empty attachment.
        Log.CreateScreenshotOnSend = true;
        var outcome = new Outcome();

        Log.SendCurrentLogByMail("s", "b", outcome.Callback);

        Assert.True(outcome.Wait());
        var mail = Parse(Assert.Single(peer.ReceivedEmail));
        Assert.Equal(new[] { Path.GetFileName(Log.CurrentLogFilePath) }, mail.Attachments.Select(a => a.ContentDisposition!.FileName));
    }

    [Fact]
    public void A_server_without_TLS_gets_nothing_and_the_callback_says_false()
    {
        using var plain = StartPeer();
        // Points straight at the plain server, with no front to offer STARTTLS. The sender has to
        // give up rather than fall back to clear text, so the server's count stays 0.
        MailSender.SmtpPort = plain.Configuration.Port;
        Log.Initialize(5, 3);
        var outcome = new Outcome();

        Log.SendCurrentLogByMail("Bug report", "secret details", outcome.Callback);

        Assert.False(outcome.Wait());
        Assert.Equal(1, outcome.Calls);
        Assert.Equal(0, plain.ReceivedEmailCount);
        Assert.Contains(ConsoleErrors(), e => e.StartsWith("Mail Send Error! ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_certificate_that_the_platform_does_not_trust_gets_nothing()
    {
        // No pin is installed, so the self-signed certificate is judged by the platform and
        // refused before any mail is handed over.
        using var secure = StartSecurePeer(trusted: false);
        Log.Initialize(5, 3);
        var outcome = new Outcome();

        Log.SendCurrentLogByMail("Bug report", "body", outcome.Callback);

        Assert.False(outcome.Wait());
        Assert.Equal(0, secure.Smtp.ReceivedEmailCount);
    }

    [Fact]
    public void With_the_peer_down_the_callback_says_false_once_and_nothing_throws()
    {
        // Nothing listens on this port, so the connection fails. The failure must come back as one
        // false and a logged error, not as an exception in the caller.
        MailSender.SmtpPort = UnusedPort();
        Log.Initialize(5, 3);
        var outcome = new Outcome();

        Log.SendCurrentLogByMail("Bug report", "body", outcome.Callback);

        Assert.False(outcome.Wait());
        Assert.Equal(1, outcome.Calls);
        Assert.Contains(ConsoleErrors(), e => e.StartsWith("Mail Send Error! ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row spoils one setting and keeps the other two usable, so each case is shown on its
    /// own. The caller still gets exactly one call with false.
    /// </summary>
    [Theory]
    [InlineData("", "reports@example.com", "127.0.0.1")]   // the settings start empty: no sender
    [InlineData("game@example.com", "", "127.0.0.1")]
    [InlineData("not an address", "reports@example.com", "127.0.0.1")]
    [InlineData("game@example.com", "reports@example.com", "")] // no server set
    public void Without_usable_settings_nothing_is_sent_and_the_callback_says_false(string sender, string receiver, string host)
    {
        MailSender.Sender = sender;
        MailSender.Receiver = receiver;
        MailSender.SmtpHost = host;
        Log.Initialize(5, 3);
        var outcome = new Outcome();

        Log.SendCurrentLogByMail("s", "b", outcome.Callback);

        Assert.False(outcome.Wait());
        Assert.Equal(1, outcome.Calls);
    }

    [Fact]
    public void Missing_files_are_left_out_and_empty_texts_take_the_defaults()
    {
        using var secure = StartSecurePeer();
        var peer = secure.Smtp;
        string present = Path.Combine(_data, "notes.txt");
        File.WriteAllText(present, "attached notes");
        // Never created. It is listed before the existing file, which shows that one failed
        // attachment does not stop those after it.
        string missing = Path.Combine(_data, "gone.txt");
        var outcome = new Outcome();

        // Calls MailSender directly with no log started, so the defaults checked below are its
        // own.
        MailSender.SendMail("", "", new[] { missing, present }, outcome.Callback);

        Assert.True(outcome.Wait());
        var mail = Parse(Assert.Single(peer.ReceivedEmail));
        Assert.Equal("[QUELMARK] - InGame E-Mail", mail.Subject);
        Assert.Equal("Mail from QUELMARK game", mail.TextBody!.Trim());
        var attachment = Assert.Single(mail.Attachments);
        Assert.Equal("notes.txt", attachment.ContentDisposition!.FileName);
        Assert.Equal("attached notes", AttachmentText(attachment));
        // The absent file is reported as an error on the console, although the mail itself counts
        // as sent.
        Assert.Contains($"Attach file: \"{missing}\" not found", ConsoleErrors());
    }

    [Fact]
    public void Before_the_log_is_started_there_is_nothing_to_send()
    {
        var outcome = new Outcome();
        // With no log file there is nothing to attach, but the callback must still come, so a
        // waiting caller is not left hanging.
        Log.SendCurrentLogByMail(null, null, outcome.Callback);
        Assert.False(outcome.Wait());
        Assert.Equal(1, outcome.Calls);
    }
}

/// <summary>The upload text of earlier log files, on a folder of generated files.</summary>
public sealed class LogUploadTests : IDisposable
{
    private readonly string _data;
    private readonly TextWriter? _oldOutput;
    /// <summary>
    /// Maps a file's full path to the creation time the log is told, so age order does not depend
    /// on when the test really wrote the files.
    /// </summary>
    private readonly Dictionary<string, DateTime> _created = new();
    /// <summary>
    /// A fixed present that the log's clock and the ages in Earlier are both measured from.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 27, 18, 0, 0, DateTimeKind.Utc);

    public LogUploadTests()
    {
        _data = Path.Combine(Path.GetTempPath(), "korv-upload-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        Application.SetPersistentDataPath(_data);
        Preferences.Store = new InMemoryPreferenceStore();
        _oldOutput = EngineLog.Output;
        EngineLog.Output = null;
        Log.ResetForTests();
        Log.UtcNow = () => Now;
        // Files not in the map, such as the log of this run, count as created now and are thus the
        // newest.
        Log.FileCreationTimeUtc = p => _created.TryGetValue(Path.GetFullPath(p), out var t) ? t : Now;
    }

    public void Dispose()
    {
        Log.ResetForTests();
        EngineLog.Output = _oldOutput;
        Preferences.ResetStore();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private string LogFolder => Path.Combine(_data, "Logs");

    /// <summary>Writes an earlier log file made the given number of hours before now.</summary>
    private void Earlier(string name, double hoursAgo, string text)
    {
        // Normalized the same way as in the lookup above; a path spelled differently would miss
        // its entry and count as new.
        string path = Path.GetFullPath(Path.Combine(LogFolder, name));
        File.WriteAllText(path, text);
        _created[path] = Now.AddHours(-hoursAgo);
    }

    private void FolderOfFive()
    {
        // Must run first, because it creates the Logs folder that Earlier writes into.
        Log.Initialize(5, 3);
        Log.Info(LogChannels.Session, "this run");
        // Puts this run's text on disk, so it would show up in the result if the current log were
        // not left out.
        Log.Flush();
        // Names deliberately out of age order: the creation time decides.
        Earlier("Korv_c.log", 5, "run five hours ago");
        // A numbered suffix after .log still counts as a log, while the .log.bak file below does
        // not.
        Earlier("Korv_a.log_1", 1, "run one hour ago");
        Earlier("Korv_e.log", 4, "run four hours ago");
        Earlier("Korv_b.log", 2, "");
        Earlier("Korv_d.log", 3, "run three hours ago");
        Earlier("Korv_f.log", 6, "run six hours ago");
        // Files of other names in the folder are not the log's to send.
        Earlier("notes.txt", 0.5, "the player's own notes");
        // At half an hour old, these other files would come first in the result if their names
        // were let through.
        Earlier("Korv_settings.json", 0.5, "{}");
        Earlier("Korv_a.log.bak", 0.5, "a copy");
    }

    /// <summary>
    /// With 3 asked for, the files of 1, 3 and 4 hours are taken: the 2-hour file is empty and uses
    /// up no place. Asking for 10 gives the five that have text, and 0 or less gives an empty
    /// string. Each file's text is followed by a newline.
    /// </summary>
    [Theory]
    [InlineData(3, "run one hour ago\nrun three hours ago\nrun four hours ago\n")]  // the empty file does not count
    [InlineData(1, "run one hour ago\n")]
    [InlineData(10, "run one hour ago\nrun three hours ago\nrun four hours ago\nrun five hours ago\nrun six hours ago\n")]
    [InlineData(0, "")]
    [InlineData(-2, "")]
    public void The_newest_earlier_logs_come_newest_first(int logsCount, string expected)
    {
        FolderOfFive();
        Assert.Equal(expected, Log.GetLogFilesData(logsCount));
    }

    [Fact]
    public void The_current_log_is_never_uploaded()
    {
        Log.Initialize(5, 3);
        Log.Info(LogChannels.Session, "this run");
        Log.Flush();
        // The folder holds a file but none to send, which gives an empty string; a folder without
        // files gives null, as the next test shows.
        Assert.Equal("", Log.GetLogFilesData(3));
    }

    [Fact]
    public void An_empty_or_missing_log_folder_gives_none()
    {
        Assert.Null(Log.GetLogFilesData(3)); // before the log was ever started

        Log.Initialize(5, 3);
        // Ends the log's run before its files are deleted, so the folder is really empty when it
        // is read.
        Log.Quit();
        foreach (var file in Directory.GetFiles(LogFolder))
            File.Delete(file);
        Assert.Null(Log.GetLogFilesData(3));

        // Deletes without recursion, which works only because the loop above emptied the folder.
        // An absent folder must give null as well, not an exception.
        Directory.Delete(LogFolder);
        Assert.Null(Log.GetLogFilesData(3));
    }
}
