using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using SharedTypes;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv.Server;

// A call the client asks again because its answer came too late is handled once.
public sealed partial class ReferenceServer
{
    /// <summary>The longest request number taken (<see cref="SharedConsts.HEADER_REQUEST_NUMBER"/>); a call with a longer one is not kept.</summary>
    public const int MaxRequestNumberLength = 20;

    /// <summary>
    /// What each kept call counts towards <see cref="ServerOptions.MaxKeptCallBytes"/> besides the characters of its
    /// strings and the bytes of its arrays: its entry in the dictionary, its record, the task of its answer and the
    /// answer it holds, and the headers of its strings and arrays, counted generously above what they take on a 64-bit runtime.
    /// </summary>
    public const int KeptCallOverhead = 512;

    /// <summary>
    /// The last numbered call of a session: its number, the digest of its bytes, its answer (null: it was never handled)
    /// and the bytes it holds in all (those of its answer counted once it came).
    /// </summary>
    private sealed record KeptCall(string Number, byte[] Digest, Task<Processed?> Answer, long Stamp)
    {
        public long Bytes { get; set; }
    }

    /// <summary>What <see cref="Check"/> refuses a call with, or what <see cref="RunAsync"/> answers it.</summary>
    private readonly record struct Processed(ResponseCode Code, byte[]? Body, byte[]? Key, string Name);

    // The kept calls by session id, and all they hold, under the lock of the dictionary.
    private readonly Dictionary<string, KeptCall> _keptCalls = new(StringComparer.Ordinal);
    private long _keptStamp;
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
    /// hung up while it waited its turn) is handled at its next. Only a call the server took is kept, once its frame,
    /// version, session and digest passed the check (<see cref="Check"/>): a refused one keeps nothing and is answered as
    /// refused, whatever the session it names kept. The log-in (no session) and calls without a number are processed as
    /// they come. Every call, a repeat among them, counts once as a call read.
    /// </summary>
    private async Task<Processed> ProcessOnceAsync(HttpContext context, byte[] body)
    {
        if (Check(context, body, out var refusal) is not { } checkedCall)
            return refusal;
        string? number = context.Request.Headers[SharedConsts.HEADER_REQUEST_NUMBER];
        if (string.IsNullOrEmpty(number) || number.Length > MaxRequestNumberLength || checkedCall.LogIn)
            return await RunAsync(context, body, checkedCall);
        string session = checkedCall.Call.SessionId;
        byte[] digest = SHA256.HashData(body);
        while (true)
        {
            TaskCompletionSource<Processed?>? mine = null;
            Task<Processed?> answer;
            lock (_keptCalls)
            {
                if (_keptCalls.TryGetValue(session, out var last) && last.Number == number && last.Digest.AsSpan().SequenceEqual(digest))
                {
                    answer = last.Answer;
                }
                else
                {
                    mine = new TaskCompletionSource<Processed?>(TaskCreationOptions.RunContinuationsAsynchronously);
                    answer = mine.Task;
                    Forget(session);
                    var kept = new KeptCall(number, digest, answer, ++_keptStamp)
                    {
                        Bytes = KeptCallOverhead + 2L * (session.Length + number.Length) + digest.LongLength,
                    };
                    _keptCalls[session] = kept;
                    _keptBytes += kept.Bytes;
                    if (_keptBytes > _options.MaxKeptCallBytes) ForgetOldestKeptCalls();
                }
            }
            if (mine == null)
            {
                if (await answer.WaitAsync(context.RequestAborted).ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : null) is { } taken)
                    return taken;
                if (context.RequestAborted.IsCancellationRequested) return new Processed(ResponseCode.InternalError, null, null, checkedCall.Call.Name);
                // The first try was never handled: this one is, in its place.
                lock (_keptCalls)
                {
                    if (_keptCalls.TryGetValue(session, out var stale) && stale.Answer == answer) Forget(session);
                }
                continue;
            }
            try
            {
                var processed = await RunAsync(context, body, checkedCall);
                // A caller that hung up while its call waited its turn left it unhandled (see RunAsync).
                bool handled = !(processed.Code == ResponseCode.InternalError && context.RequestAborted.IsCancellationRequested);
                Counted(session, answer, (processed.Body?.LongLength ?? 0) + (processed.Key?.LongLength ?? 0) + 2L * processed.Name.Length);
                mine.SetResult(handled ? processed : null);
                return processed;
            }
            catch (Exception e)
            {
                mine.SetException(e);
                throw;
            }
        }
    }

    // The answer of a session's kept call came: its bytes count with the call's, which keep within their bound.
    private void Counted(string session, Task<Processed?> answer, long bytes)
    {
        lock (_keptCalls)
        {
            if (!_keptCalls.TryGetValue(session, out var kept) || kept.Answer != answer) return;
            kept.Bytes += bytes;
            _keptBytes += bytes;
            if (_keptBytes > _options.MaxKeptCallBytes) ForgetOldestKeptCalls();
        }
    }

    // Under the lock: a session's kept call goes, and all it holds with it.
    private void Forget(string session)
    {
        if (_keptCalls.Remove(session, out var kept)) _keptBytes -= kept.Bytes;
    }

    // Under the lock: the oldest kept calls go (sessions that were left long ago among them) until at most half the bound
    // is held, the newest too when it alone holds more (an answer may carry a whole profile). A call whose kept entry
    // went is handled again if it is asked again, as by a server without the guard.
    private void ForgetOldestKeptCalls()
    {
        long keep = _options.MaxKeptCallBytes / 2;
        foreach (var (session, _) in _keptCalls.OrderBy(k => k.Value.Stamp).ToList())
        {
            if (_keptBytes <= keep) break;
            Forget(session);
        }
    }
}
