using System.Text;
using Farholt;

namespace Game.Tests.Net;

public class WebResponseTests
{
    private static WebResponse Exchange(WebRequest request)
    {
        var response = new WebResponse(request);
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!response.isDone)
        {
            Assert.True(DateTime.UtcNow < until, "the exchange should end");
            Thread.Sleep(2);
        }
        return response;
    }

    private static WebResponse Get(RawHttpPeer peer, string path = "/", WebRequest.Method method = WebRequest.Method.GET) =>
        Exchange(new WebRequest(peer.BaseUrl + path, method));

    [Fact]
    public void A_request_sends_its_line_its_headers_and_as_many_body_bytes_as_its_length()
    {
        using var peer = new RawHttpPeer(RawHttpPeer.Answer("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok"));
        var request = new WebRequest(peer.BaseUrl + "/ProfileService/GetRank?p=1") { body = Encoding.ASCII.GetBytes("0123456789") };
        request.length = 6;
        request.headers["x-TV"] = "1";
        request.headers["Multi"] = new List<string> { "a", "b" };
        var response = Exchange(request);

        Assert.Null(response.error);
        Assert.Equal("ok", response.text);
        var got = Assert.Single(peer.Requests);
        Assert.Equal("POST /ProfileService/GetRank?p=1 HTTP/1.1", got.RequestLine);
        Assert.Contains(("Host", "127.0.0.1"), got.Headers);
        Assert.Contains(("x-TV", "1"), got.Headers);
        Assert.Contains(("Multi", "a"), got.Headers);
        Assert.Contains(("Multi", "b"), got.Headers);
        Assert.Contains("\r\nContent-Length:6\r\n\r\n", got.HeaderBlock);
        Assert.Equal("012345", Encoding.ASCII.GetString(got.Body));
    }

    [Fact]
    public void A_request_without_body_ends_its_header_block_with_one_empty_line_and_no_length()
    {
        using var peer = new RawHttpPeer(RawHttpPeer.Answer("HTTP/1.1 204 No Content\r\nContent-Length: 0\r\n\r\n"));
        var response = Get(peer);
        Assert.Equal(204, response.statusCode);
        var got = Assert.Single(peer.Requests);
        Assert.DoesNotContain("Content-Length", got.HeaderBlock);
        Assert.EndsWith("\r\n\r\n", got.HeaderBlock);
        Assert.Equal("GET / HTTP/1.1", got.RequestLine);
    }

    [Theory]
    // status line with a two-word reason; with no reason at all
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Length: 3\r\n\r\nabc", 404, "Not Found", "abc")]
    [InlineData("HTTP/1.0 200\r\nContent-Length: 1\r\n\r\nx", 200, "", "x")]
    // a length header in lower case is not the length: the body is read to the end
    [InlineData("HTTP/1.1 200 OK\r\ncontent-length: 2\r\n\r\nabcdef", 200, "OK", "abcdef")]
    // chunked in any letter case: chunks of 4 and 5 bytes
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: ChUnKeD\r\n\r\n4\r\nabcd\r\n5\r\nefghi\r\n0\r\n\r\n", 200, "OK", "abcdefghi")]
    // both a length and the chunked coding: read by the length
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 3\r\nTransfer-Encoding: chunked\r\n\r\n3\r\nxyz", 200, "OK", "3\r\n")]
    // bare line feeds, and a carriage return inside a line dropped
    [InlineData("HTTP/1.1 200 O\rK\nContent-Length: 2\n\nhi", 200, "OK", "hi")]
    public void Answers_are_read_by_their_status_line_headers_and_body_rules(string raw, int status, string reason, string body)
    {
        using var peer = new RawHttpPeer(RawHttpPeer.Answer(raw));
        var response = Get(peer);
        Assert.Null(response.error);
        Assert.Equal(status, response.statusCode);
        Assert.Equal(reason, response.reasonPhrase);
        Assert.Equal(body, response.text);
    }

    [Fact]
    public void Repeated_headers_become_a_list_and_a_head_request_has_no_body()
    {
        using var peer = new RawHttpPeer(RawHttpPeer.Answer("HTTP/1.1 200 OK\r\nSet: 1\r\nOnce: x\r\nSet: 2\r\nSet: 3\r\nContent-Length: 1024\r\n\r\n"));
        var response = Get(peer, method: WebRequest.Method.HEAD);
        Assert.Null(response.error);
        Assert.Equal(new List<string> { "1", "2", "3" }, response.headers["Set"]);
        Assert.Equal("x", response.headers["Once"]);
        Assert.Empty(response.bytes);
        Assert.StartsWith("HEAD ", peer.Requests[0].RequestLine);
    }

    [Fact]
    public void Redirects_on_the_same_host_reuse_the_connection_and_stop_after_five_requests()
    {
        int n = 0;
        using var peer = new RawHttpPeer(async (request, stream, stop) =>
        {
            n++;
            string raw = n < 3
                ? $"HTTP/1.1 302 Found\r\nLocation: /next{n}\r\nContent-Length: 0\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nContent-Length: 4\r\n\r\ndone";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(raw), stop);
        });
        var request = new WebRequest(peer.BaseUrl + "/start") { body = Encoding.ASCII.GetBytes("payload") };
        var response = Exchange(request);
        Assert.Null(response.error);
        Assert.Equal("done", response.text);
        Assert.Equal(new[] { "POST /start HTTP/1.1", "POST /next1 HTTP/1.1", "POST /next2 HTTP/1.1" }, peer.Requests.Select(r => r.RequestLine));
        Assert.All(peer.Requests, r => Assert.Equal("payload", Encoding.ASCII.GetString(r.Body)));
        Assert.Equal(1, peer.Connections);

        using var loop = new RawHttpPeer(async (request, stream, stop) =>
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 307 Again\r\nLocation: /again\r\nContent-Length: 0\r\n\r\n"), stop));
        var looped = Get(loop);
        Assert.Null(looped.error);
        Assert.Equal(307, looped.statusCode);
        Assert.Equal(WebResponse.MAX_REDIRECTION, loop.Requests.Count);
    }

    [Theory]
    [InlineData("http://127.0.0.1:{0}/moved?x=1", "/moved?x=1")]
    [InlineData("//127.0.0.1:{0}/other", "/other")]
    public void A_redirect_to_another_port_on_the_same_host_is_sent_there_on_a_new_connection(string location, string path)
    {
        using var other = new RawHttpPeer(RawHttpPeer.Answer("HTTP/1.1 200 OK\r\nContent-Length: 5\r\n\r\nthere"));
        using var peer = new RawHttpPeer(RawHttpPeer.Answer(
            $"HTTP/1.1 307 Moved\r\nLocation: {string.Format(System.Globalization.CultureInfo.InvariantCulture, location, other.Port)}\r\nContent-Length: 0\r\n\r\n"));
        var request = new WebRequest(peer.BaseUrl + "/start") { body = Encoding.ASCII.GetBytes("payload") };
        var response = Exchange(request);

        Assert.Null(response.error);
        Assert.Equal(200, response.statusCode);
        Assert.Equal("there", response.text);
        Assert.Single(peer.Requests);
        var moved = Assert.Single(other.Requests);
        Assert.Equal($"POST {path} HTTP/1.1", moved.RequestLine);
        Assert.Equal("payload", Encoding.ASCII.GetString(moved.Body));
        Assert.Equal(1, other.Connections);
    }

    [Fact]
    public void A_redirect_to_another_scheme_on_the_same_host_opens_a_new_connection()
    {
        // The peer speaks no TLS, so the new connection's handshake cannot finish: what matters is
        // that the request is not sent again in clear text over the old connection.
        int deadline = WebResponse.Deadline;
        WebResponse.Deadline = 1500;
        try
        {
            int port = 0;
            using var peer = new RawHttpPeer(async (request, stream, stop) =>
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: https://127.0.0.1:{port}/secure\r\nContent-Length: 0\r\n\r\n"), stop));
            port = peer.Port;
            var response = Get(peer);
            Assert.NotNull(response.error);
            Assert.Equal(2, peer.Connections);
            Assert.Single(peer.Requests);
        }
        finally
        {
            WebResponse.Deadline = deadline;
        }
    }

    [Fact]
    public void A_redirect_to_another_host_is_not_followed()
    {
        using var other = new RawHttpPeer(RawHttpPeer.Answer("HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n"));
        using var peer = new RawHttpPeer(RawHttpPeer.Answer($"HTTP/1.1 302 Found\r\nLocation: http://localhost:{other.Port}/x\r\nContent-Length: 0\r\n\r\n"));
        var response = Get(peer);
        Assert.NotNull(response.error);
        Assert.Empty(other.Requests);
    }

    public static TheoryData<string> BrokenAnswers => new()
    {
        "",                                                       // closed without answering
        "HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\nabc",        // closed before the body is complete
        "HTTP/1.1\r\n\r\n",                                        // a status line of one word
        "HTTP/1.1 abc OK\r\n\r\n",                                 // a code that is no number
        "HTTP/1.1 200 OK\r\nNoColonHere\r\n\r\n",                  // a header line without a colon
        "HTTP/1.1 200 OK\r\nContent-Length: many\r\n\r\n",         // a length that is no number
        "HTTP/1.1 200 OK\r\nContent-Length: 1\r\nContent-Length: 1\r\n\r\nx", // a length given twice
        "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n4;ext=1\r\nabcd\r\n0\r\n\r\n", // a chunk extension
        "HTTP/1.1 200 OK\r\nContent-Length: 999999999\r\n\r\n",    // more than any answer may be
        "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n",              // chunked, closed before any chunk
        "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n4\r\nabcd\r\n", // closed after a chunk, before the last one
        "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n4\r\nabcd",     // closed right after a chunk's data
        "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n4\r\nabcd\r\n\r\n0\r\n\r\n", // an empty size line
    };

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public void Broken_answers_end_the_exchange_with_an_error(string raw)
    {
        using var peer = new RawHttpPeer(RawHttpPeer.Answer(raw));
        var response = Get(peer);
        Assert.NotNull(response.error);
        Assert.True(response.isDone);
    }

    [Fact]
    public void An_oversized_header_block_is_refused()
    {
        var big = new StringBuilder("HTTP/1.1 200 OK\r\n");
        for (int i = 0; i < 2000; i++) big.Append("X-Filler-").Append(i).Append(": ").Append('v', 40).Append("\r\n");
        big.Append("Content-Length: 0\r\n\r\n");
        using var peer = new RawHttpPeer(RawHttpPeer.Answer(big.ToString()));
        var response = Get(peer);
        Assert.IsType<IOException>(response.error);
    }

    [Fact]
    public void A_server_that_drips_its_answer_is_cut_off_at_the_deadline()
    {
        int deadline = WebResponse.Deadline;
        WebResponse.Deadline = 600;
        try
        {
            byte[] answer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n" + new string('x', 100));
            int sent = 0;
            using var peer = new RawHttpPeer(async (_, stream, stop) =>
            {
                foreach (byte b in answer)
                {
                    await stream.WriteAsync(new[] { b }, stop);
                    Interlocked.Increment(ref sent);
                    await Task.Delay(50, stop);
                }
            });
            var response = Get(peer);
            Assert.IsType<TimeoutException>(response.error);
            // The deadline ended the exchange while the answer was still dripping in.
            Assert.True(Volatile.Read(ref sent) < answer.Length, $"the whole answer was sent ({sent} bytes) before the exchange ended");
        }
        finally
        {
            WebResponse.Deadline = deadline;
        }
    }

    // What a peer does before it would answer: each leaves the exchange waiting in another part of it.
    private static RawHttpPeer.Responder Holding(string sentFirst) => async (_, stream, stop) =>
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(sentFirst), stop);
        await stream.FlushAsync(stop);
        await Task.Delay(Timeout.Infinite, stop);
    };

    public static TheoryData<string> TimedOutParts => new()
    {
        "connect", "tls handshake", "send", "status line", "headers", "body", "chunked body", "deadline",
    };

    // Every part of an exchange that outlasts its time-out (or the exchange its deadline) is told as a time-out,
    // with no status of the answer kept: a caller tells a slow peer from one that is not there by it, and a connect
    // that never completed (no server took it) from a later part's time-out (a server was reached, and was slow).
    [Theory]
    [MemberData(nameof(TimedOutParts))]
    public void A_time_out_in_any_part_of_the_exchange_is_told_as_a_time_out(string part)
    {
        int timeout = WebResponse.Timeout, deadline = WebResponse.Deadline;
        var cleanup = new List<IDisposable>();
        try
        {
            WebResponse.Timeout = 300;
            string url;
            byte[]? body = null;
            switch (part)
            {
                case "connect":
                {
                    // A listener that takes no connection: once its queue is full, the next connection waits unanswered.
                    var full = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                    cleanup.Add(full);
                    full.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
                    full.Listen(1);
                    var endpoint = (System.Net.IPEndPoint)full.LocalEndPoint!;
                    for (int i = 0; i < 8; i++)
                    {
                        var filler = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                        cleanup.Add(filler);
                        _ = filler.ConnectAsync(endpoint);
                    }
                    url = $"http://127.0.0.1:{endpoint.Port}/";
                    break;
                }
                case "tls handshake":
                {
                    // The peer speaks no TLS and never answers the client's hello.
                    var peer = new RawHttpPeer(Holding(""));
                    cleanup.Add(peer);
                    url = $"https://127.0.0.1:{peer.Port}/";
                    break;
                }
                case "send":
                {
                    // A peer that takes the connection and reads nothing: a request larger than the socket buffers cannot be written.
                    var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
                    listener.Start();
                    cleanup.Add(new Disposer(listener.Stop));
                    var accepted = listener.AcceptTcpClientAsync();
                    cleanup.Add(new Disposer(() => { if (accepted.IsCompletedSuccessfully) accepted.Result.Dispose(); }));
                    url = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/";
                    body = new byte[64 << 20];
                    break;
                }
                case "deadline":
                {
                    // Each byte comes well within the time-out of a receive; the whole answer never within the deadline.
                    WebResponse.Timeout = 25000;
                    WebResponse.Deadline = 600;
                    var peer = new RawHttpPeer(async (_, stream, stop) =>
                    {
                        foreach (byte b in Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n" + new string('x', 100)))
                        {
                            await stream.WriteAsync(new[] { b }, stop);
                            await Task.Delay(50, stop);
                        }
                    });
                    cleanup.Add(peer);
                    url = peer.BaseUrl + "/";
                    break;
                }
                default:
                {
                    string sentFirst = part switch
                    {
                        "status line" => "",
                        "headers" => "HTTP/1.1 200 OK\r\nContent-Length: 4\r\n",
                        "body" => "HTTP/1.1 200 OK\r\nContent-Length: 4\r\n\r\nab",
                        "chunked body" => "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n4\r\nab",
                        _ => throw new ArgumentOutOfRangeException(nameof(part)),
                    };
                    var peer = new RawHttpPeer(Holding(sentFirst));
                    cleanup.Add(peer);
                    url = peer.BaseUrl + "/";
                    break;
                }
            }

            var response = Exchange(new WebRequest(url) { body = body ?? Encoding.ASCII.GetBytes("call") });

            Assert.NotNull(response.error);
            Assert.Equal(WebResponse.TimedOutStatus, response.statusCode);
            if (part == "deadline") Assert.IsType<TimeoutException>(response.error);
            // Only a connection never made tells that no server took the exchange; any later part's time-out met a slow one.
            Assert.Equal(part == "connect", response.connectTimedOut);
        }
        finally
        {
            WebResponse.Timeout = timeout;
            WebResponse.Deadline = deadline;
            for (int i = cleanup.Count - 1; i >= 0; i--) cleanup[i].Dispose();
        }
    }

    private sealed class Disposer(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    // A request's patience multiplies both the time-out of each receive and the exchange's deadline.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_patient_request_waits_its_patience_times_the_time_out_and_the_deadline(bool deadlinePart)
    {
        int timeout = WebResponse.Timeout, deadline = WebResponse.Deadline;
        try
        {
            WebResponse.Timeout = deadlinePart ? 25000 : 200;
            WebResponse.Deadline = deadlinePart ? 200 : 60000;
            using var peer = new RawHttpPeer(deadlinePart
                ? async (_, stream, stop) =>
                {
                    // A byte every 20 ms: no receive waits long, the answer never ends.
                    while (true)
                    {
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("X"), stop);
                        await Task.Delay(20, stop);
                    }
                }
                : Holding(""));
            var response = Exchange(new WebRequest(peer.BaseUrl + "/") { body = Encoding.ASCII.GetBytes("call"), patience = 4 });

            Assert.Equal(WebResponse.TimedOutStatus, response.statusCode);
            // Four times the time the usual patience gives (a busy machine may make it later; a timer may fire a few
            // milliseconds before the stopwatch says its time is up, so the bound leaves it 50 ms).
            Assert.True(response.elapsedMilliseconds >= 4 * 200 - 50, $"the exchange ended after {response.elapsedMilliseconds} ms");
        }
        finally
        {
            WebResponse.Timeout = timeout;
            WebResponse.Deadline = deadline;
        }
    }

    // A refused or reset connection is an error, and no slow peer: it is not told as a time-out.
    [Fact]
    public void A_refused_or_reset_connection_is_an_error_and_no_time_out()
    {
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var response = Exchange(new WebRequest($"http://127.0.0.1:{port}/"));
        Assert.NotNull(response.error);
        Assert.NotEqual(WebResponse.TimedOutStatus, response.statusCode);

        using var resetting = new RawHttpPeer(async (_, stream, stop) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 4\r\n\r\nab"), stop);
            stream.Socket.LingerState = new System.Net.Sockets.LingerOption(true, 0);
            stream.Socket.Close();
        });
        var reset = Get(resetting);
        Assert.NotNull(reset.error);
        Assert.NotEqual(WebResponse.TimedOutStatus, reset.statusCode);
    }

    [Fact]
    public void The_body_length_never_exceeds_the_body()
    {
        var request = new WebRequest("http://127.0.0.1:1/") { body = new byte[10] };
        request.length = 20;
        Assert.Equal(10, request.length);
        request.body = new byte[3];
        Assert.Equal(3, request.length);
        Assert.Equal("", new WebRequest(new Uri("http://127.0.0.1:1/"), (WebRequest.Method)7).method);
    }
}
