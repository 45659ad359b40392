using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using SharedTypes;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv.Server;

// A call the client asks again because its answer came too late is handled once.
public sealed partial class ReferenceServer
{
    /// <summary>The most sessions whose last numbered call the server keeps; past it, the older half goes.</summary>
    public const int MaxKeptCalls = 4096;

    /// <summary>
    /// The last numbered call of a session: its number, the digest of its bytes, its answer (null: it was never handled)
    /// and, once it came, the bytes its answer holds.
    /// </summary>
    private sealed record KeptCall(string Number, byte[] Digest, Task<Processed?> Answer, long Stamp)
    {
        public long Bytes { get; set; }
    }

    /// <summary>What <see cref="ProcessAsync"/> gives.</summary>
    private readonly record struct Processed(ResponseCode Code, byte[]? Body, byte[]? Key, string Name);

    private readonly Dictionary<string, KeptCall> _keptCalls = new(StringComparer.Ordinal);
    private long _keptStamp;
    // The bytes of the kept answers, under the lock.
    private long _keptBytes;

    /// <summary>The number and the counted bytes of the call kept for a session; null when none is.</summary>
    internal (string Number, long Bytes)? KeptCallOf(string sessionId)
    {
        lock (_keptCalls) return _keptCalls.TryGetValue(sessionId, out var kept) ? (kept.Number, kept.Bytes) : null;
    }

    /// <summary>What the guard holds now: the calls kept and the bytes they count.</summary>
    internal (int Calls, long Bytes) KeptCallsHeld
    {
        get
        {
            lock (_keptCalls) return (_keptCalls.Count, _keptBytes);
        }
    }

    /// <summary>
    /// Processes a call once: a call of a session that carries the number (<see cref="SharedConsts.HEADER_REQUEST_NUMBER"/>)
    /// and the very bytes of that session's last numbered call is the same call asked again (the client sends one call at a
    /// time, and asks one again when its answer came too late): it gets that call's answer, waiting for it while the
    /// first is still handled, and nothing is handled a second time. A call whose first try was never handled (its caller
    /// hung up while it waited its turn) is handled at its next. The log-in (no session) and calls without a number are
    /// processed as they come; each repeat counts as a call read.
    /// </summary>
    private async Task<(ResponseCode Code, byte[]? Body, byte[]? Key, string Name)> ProcessOnceAsync(HttpContext context, byte[] body)
    {
        string? number = context.Request.Headers[SharedConsts.HEADER_REQUEST_NUMBER];
        if (string.IsNullOrEmpty(number) || number.Length > 20 || !TryParseFrame(context, body, out var call, out _) || call.SessionId.Length == 0)
            return await ProcessAsync(context, body);
        byte[] digest = SHA256.HashData(body);
        while (true)
        {
            TaskCompletionSource<Processed?>? mine = null;
            Task<Processed?> answer;
            lock (_keptCalls)
            {
                if (_keptCalls.TryGetValue(call.SessionId, out var last) && last.Number == number && last.Digest.AsSpan().SequenceEqual(digest))
                {
                    answer = last.Answer;
                }
                else
                {
                    mine = new TaskCompletionSource<Processed?>(TaskCreationOptions.RunContinuationsAsynchronously);
                    answer = mine.Task;
                    if (_keptCalls.Count >= MaxKeptCalls && !_keptCalls.ContainsKey(call.SessionId)) ForgetOlderKeptCalls();
                    Forget(call.SessionId);
                    _keptCalls[call.SessionId] = new KeptCall(number, digest, answer, ++_keptStamp);
                }
            }
            if (mine == null)
            {
                if (await answer.WaitAsync(context.RequestAborted).ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : null) is { } taken)
                {
                    Faults.CountCall(taken.Name);
                    return (taken.Code, taken.Body, taken.Key, taken.Name);
                }
                if (context.RequestAborted.IsCancellationRequested) return (ResponseCode.InternalError, null, null, call.Name);
                // The first try was never handled: this one is, in its place.
                lock (_keptCalls)
                {
                    if (_keptCalls.TryGetValue(call.SessionId, out var stale) && stale.Answer == answer) Forget(call.SessionId);
                }
                continue;
            }
            try
            {
                var (code, result, key, name) = await ProcessAsync(context, body);
                // A caller that hung up while its call waited its turn left it unhandled (see ProcessAsync).
                bool handled = !(code == ResponseCode.InternalError && context.RequestAborted.IsCancellationRequested);
                Counted(call.SessionId, answer, (result?.LongLength ?? 0) + (key?.LongLength ?? 0));
                mine.SetResult(handled ? new Processed(code, result, key, name) : null);
                return (code, result, key, name);
            }
            catch (Exception e)
            {
                mine.SetException(e);
                throw;
            }
        }
    }

    // The answer of a session's kept call came: its bytes count towards the kept answers', which keep within their bound.
    private void Counted(string session, Task<Processed?> answer, long bytes)
    {
        lock (_keptCalls)
        {
            if (!_keptCalls.TryGetValue(session, out var kept) || kept.Answer != answer) return;
            kept.Bytes = bytes;
            _keptBytes += bytes;
            if (_keptBytes > _options.MaxKeptCallBytes) ForgetOlderKeptCalls();
        }
    }

    // Under the lock: a session's kept call goes, and its answer's bytes with it.
    private void Forget(string session)
    {
        if (_keptCalls.Remove(session, out var kept)) _keptBytes -= kept.Bytes;
    }

    // Under the lock: the older half of the kept calls goes (sessions that were left long ago among them).
    private void ForgetOlderKeptCalls()
    {
        var stamps = _keptCalls.Values.Select(k => k.Stamp).Order().ToList();
        long keepFrom = stamps[stamps.Count / 2];
        foreach (var (session, kept) in _keptCalls.ToList())
            if (kept.Stamp < keepFrom) Forget(session);
        // The answers kept still above the bound (one larger than it alone): they go too. A call whose kept answer went
        // is handled again if it is asked again, as by a server without the guard (an answer may carry a whole profile).
        if (_keptBytes > _options.MaxKeptCallBytes)
            foreach (string session in _keptCalls.Keys.ToList()) Forget(session);
    }
}
