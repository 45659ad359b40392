using System.Net;
using System.Net.Sockets;
using Engine;
using Korv;

namespace Game.Tests.Shell;

/// <summary>
/// The first start's warm-up request for the bundle manifest: the bundle check's fetch of the same
/// address takes its answer once rather than asking the server again, and anything else asks itself.
/// </summary>
public sealed class BundleWarmUpTests : IDisposable
{
    private const string Version = "7";
    private readonly string _folder = Directory.CreateTempSubdirectory("korv-warm-up-").FullName;
    private readonly HttpListener _listener = new();
    private readonly string _baseUrl;
    private int _asked;
    private int _status = 200;
    private string _body = "<manifest first/>";

    public BundleWarmUpTests()
    {
        World.CreateForTests();
        // What is looked at is which fetch takes the answer, not how soon it comes: a busy machine's answer is waited for.
        LoadBundleJob.WarmUpWait = TimeSpan.FromSeconds(RootFixture.HangGuardSeconds);
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            _baseUrl = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/bundles/";
            probe.Stop();
        }
        _listener.Prefixes.Add(_baseUrl);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        _listener.Close();
        World.CreateForTests();
        Directory.Delete(_folder, true);
    }

    // Answers every request with the body and status set now, counting the manifest's.
    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Interlocked.Increment(ref _asked);
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(Volatile.Read(ref _body));
            context.Response.StatusCode = Volatile.Read(ref _status);
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    // The check's fetch of a manifest: the file it leaves, or its failure.
    private string Fetch(string version = Version)
    {
        var job = new LoadBundleJob(BundleInfoCollection.FileName, version, 0, "", _folder, _baseUrl);
        string? failure = null;
        bool done = false;
        job.Done = _ => done = true;
        job.Failed = error => failure = error;
        job.Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done && failure is null && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            Thread.Sleep(5);
            job.Poll();
        }
        Assert.True(done, failure ?? "the fetch did not end");
        return File.ReadAllText(job.FilePath);
    }

    [Fact]
    public async Task The_checks_fetch_takes_the_warm_ups_answer_once_and_asks_again_after()
    {
        await LoadBundleJob.WarmUp(_baseUrl, Version);
        Assert.Equal(1, _asked);
        Volatile.Write(ref _body, "<manifest second/>");

        Assert.Equal("<manifest first/>", Fetch());
        Assert.Equal(1, _asked);
        // A retry of the check asks the server: the answer was taken.
        Assert.Equal("<manifest second/>", Fetch());
        Assert.Equal(2, _asked);
    }

    [Fact]
    public async Task A_fetch_of_another_address_or_after_a_failed_warm_up_asks_the_server()
    {
        await LoadBundleJob.WarmUp(_baseUrl, Version);
        Assert.Equal("<manifest first/>", Fetch("8"));
        Assert.Equal(2, _asked);

        Volatile.Write(ref _status, 500);
        await LoadBundleJob.WarmUp(_baseUrl, Version);
        Volatile.Write(ref _status, 200);
        Volatile.Write(ref _body, "<manifest answered/>");
        Assert.Equal("<manifest answered/>", Fetch());
        Assert.Equal(4, _asked);
    }

    [Fact]
    public async Task A_warm_up_answer_of_a_world_that_has_gone_is_not_taken()
    {
        await LoadBundleJob.WarmUp(_baseUrl, Version);
        Assert.Equal(1, _asked);
        World.CreateForTests();
        Volatile.Write(ref _body, "<manifest new world/>");
        Assert.Equal("<manifest new world/>", Fetch());
        Assert.Equal(2, _asked);
    }
}
