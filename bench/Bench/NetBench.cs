using System.Diagnostics;
using Engine;
using Korv;
using Korv.Server;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Bench;

/// <summary>
/// Round trips of a small request (the server's clock) through the request service, the game's HTTP
/// client, the loopback socket and the reference server, one request in flight at a time as the game
/// sends them; and what each request costs the frame thread (time inside the frame steps and bytes
/// allocated there). Frames are stepped back to back, so the figure is not limited by a frame rate.
/// </summary>
public static class NetBench
{
    private sealed class Host : Behaviour { }

    public static int Run()
    {
        string folder = Directory.CreateTempSubdirectory("korv-netbench-").FullName;
        try
        {
            var server = ReferenceServer.StartAsync(new ServerOptions { Port = 0, DatabasePath = Path.Combine(folder, "server.db") }).GetAwaiter().GetResult();
            try
            {
                return Measure(server);
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(ReferenceServer server)
    {
        var world = World.CreateForTests();
        // The request service logs every step of every request; the console would measure itself.
        var output = EngineLog.Output;
        EngineLog.Output = null;
        var service = new RemoteWebService(SharedTypes.PlatformType.STEAM_WINDOWS);
        service.Config.BaseUrl = server.Address;
        var auth = new AuthServiceProxy(service);
        var profile = new ProfileServiceProxy(service);
        new SceneObject("net").AddComponent<Host>().StartRoutine(service.ServiceWebRequests());

        AuthResponse2? login = null;
        auth.Auth("bench-device-hash-000001", SharedTypes.PlatformType.STEAM_WINDOWS, "bench", "bench", "bench", "", true, (r, c) => login = r);
        while (login == null) world.Step(1f / 60f);
        service.IntegrityData.SessionHash.Key = login.SessionKey!;
        service.SessionId = Convert.ToBase64String(login.SessionId!);
        service.PlayerId = login.PlayerId;

        int failures = 0;
        // Frames of a request's life are of two kinds: work frames, in which the request is queued,
        // sent, or answered and delivered, and poll frames, in which the routine only looks at the
        // completion flag. The request's cost to the frame thread is its work frames' time.
        (int Requests, double Seconds, double WorkMs, double PollUs, long Bytes) Loop(TimeSpan length)
        {
            int done = 0, sent = 0, pollFrames = 0;
            double workTicks = 0, pollTicks = 0;
            long bytes = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < length)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                if (sent == done)
                {
                    sent++;
                    profile.GetUTCTime((_, code) =>
                    {
                        if (code != ResponseCode.OK) failures++;
                        done++;
                    });
                }
                bool busy = service.IsBusy;
                int queued = service.QueuedCount, finished = done;
                world.Step(1f / 60f);
                long ticks = Stopwatch.GetTimestamp() - start;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                if (busy && service.IsBusy && queued == service.QueuedCount && finished == done)
                {
                    pollTicks += ticks;
                    pollFrames++;
                }
                else
                {
                    workTicks += ticks;
                }
            }
            double toMs = 1000.0 / Stopwatch.Frequency;
            return (done, clock.Elapsed.TotalSeconds, workTicks * toMs, pollFrames == 0 ? 0 : pollTicks * toMs * 1000.0 / pollFrames, bytes);
        }

        Loop(WarmUp.Duration * 1.5); // warm-up: the client, the server and the JIT settle
        var runs = new List<(int Requests, double Seconds, double WorkMs, double PollUs, long Bytes)>();
        for (int i = 0; i < 3; i++) runs.Add(Loop(TimeSpan.FromSeconds(2)));

        Console.WriteLine("net: small request round trips, one in flight, loopback reference server");
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"  (an exchange with this machine reads its answer as it comes; one with another machine waits {Farholt.WebResponse.PauseBeforeReadMilliseconds} ms first, which caps it at {1000 / Farholt.WebResponse.PauseBeforeReadMilliseconds}/s)"));
        foreach (var (requests, seconds, workMs, pollUs, bytes) in runs)
        {
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"  {requests / seconds,8:0} round trips/s   frame thread {workMs * 1000.0 / requests,7:0.0} µs/request in work frames, {pollUs,5:0.00} µs per waiting frame   {bytes / (double)requests,8:0} B/request"));
        }
        if (failures > 0) Console.WriteLine($"  {failures} requests failed");
        World.Reset();
        EngineLog.Output = output;
        return failures == 0 ? 0 : 1;
    }
}
