using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv.Server;

/// <summary>What the server does to a connection instead of answering normally.</summary>
public enum ConnectionFault
{
    None,
    /// <summary>Closes the connection at once, before reading the request.</summary>
    Refuse,
    /// <summary>Reads the request, then closes the connection without an answer.</summary>
    Drop,
    /// <summary>Reads the request and answers only after <see cref="ServerFaults.StallTime"/>.</summary>
    Stall,
    /// <summary>Announces the whole answer but closes after half of its body.</summary>
    Truncate,
}

/// <summary>What the server does to the integrity digest of an answer.</summary>
public enum IntegrityFault
{
    None,
    Wrong,
    Missing,
}

/// <summary>What the server does to the body of a successful answer.</summary>
public enum BodyFault
{
    None,
    Empty,
    Undecodable,
}

/// <summary>
/// Switches that make the reference server misbehave on purpose, for the client's tests. Every
/// switch is off by default; tests set them while the server runs (reads are not synchronised
/// beyond what a test needs: one writer, the test thread).
/// </summary>
public sealed class ServerFaults
{
    /// <summary>Every request is answered with the maintenance code (log-in included, with its end time).</summary>
    public volatile bool Maintenance;

    /// <summary>
    /// Every request but the log-in is answered with the maintenance code (and no end time), the log-in as usual: a
    /// service resting behind a log-in service that is up, or a proxy in front of the session's methods only.
    /// </summary>
    public volatile bool MaintenanceAfterLogIn;

    /// <summary>Log-in answers that the player is banned.</summary>
    public volatile bool Ban;

    /// <summary>Every request is answered with a version mismatch.</summary>
    public volatile bool VersionMismatch;

    /// <summary>Every session is treated as expired (the client must log in again).</summary>
    public volatile bool ExpireSessions;

    /// <summary>Every session is treated as taken over by another device.</summary>
    public volatile bool CaptureSessions;

    /// <summary>Every commit is answered with a conflict carrying the stored profile.</summary>
    public volatile bool ForceConflict;

    public volatile IntegrityFault Integrity;
    public volatile BodyFault Body;
    public volatile ConnectionFault Connection;

    /// <summary>How long a stalled answer waits.</summary>
    public TimeSpan StallTime = TimeSpan.FromSeconds(30);

    /// <summary>Added to the server's clock in its time answers.</summary>
    public TimeSpan ClockSkew;

    /// <summary>The bundle side's connection: refused, or stalled half-way through a file (the game side's faults leave it alone).</summary>
    public volatile ConnectionFault BundleConnection;

    /// <summary>How many bundle files are still answered with one byte flipped (a transfer that damages them).</summary>
    public int CorruptBundleAnswers;

    /// <summary>
    /// When 0 or more: once that many bundle files (the pack counting as one) were answered, every
    /// further one is sent half and then stalls (the manifest is answered as usual); -1 leaves them alone.
    /// </summary>
    public int StallBundleFilesAfter = -1;

    /// <summary>When set, every answer carries "x-MT" with these seconds to the next maintenance.</summary>
    public int? MaintenanceSeconds;

    private readonly Dictionary<string, ResponseCode> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (ResponseCode Code, int Left)> _nextCodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _answers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _statuses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stalls = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _calls = new(StringComparer.Ordinal);
    private readonly HashSet<string> _refusals = new(StringComparer.Ordinal);

    /// <summary>
    /// How many calls of "Service/Method" the server has read (answered or not, a repeat among them), or refused
    /// (<see cref="RefuseCalls"/>): of a method it knows, or one a switch names; a name neither is counted under none.
    /// </summary>
    public int CallsOf(string serviceAndMethod)
    {
        lock (_calls) return _calls.GetValueOrDefault(serviceAndMethod);
    }

    /// <summary>How many names the calls are counted under.</summary>
    internal int CountedNames
    {
        get
        {
            lock (_calls) return _calls.Count;
        }
    }

    /// <summary>Whether a switch names "Service/Method": a code, an answer, a status, a stall or a refusal set for it.</summary>
    internal bool Names(string serviceAndMethod)
    {
        lock (_codes)
        {
            if (_codes.ContainsKey(serviceAndMethod) || _nextCodes.ContainsKey(serviceAndMethod)) return true;
        }
        lock (_answers)
        {
            if (_answers.ContainsKey(serviceAndMethod)) return true;
        }
        lock (_statuses)
        {
            if (_statuses.ContainsKey(serviceAndMethod)) return true;
        }
        lock (_stalls)
        {
            if (_stalls.ContainsKey(serviceAndMethod)) return true;
        }
        lock (_refusals) return _refusals.Contains(serviceAndMethod);
    }

    internal void CountCall(string serviceAndMethod)
    {
        lock (_calls) _calls[serviceAndMethod] = _calls.GetValueOrDefault(serviceAndMethod) + 1;
    }

    /// <summary>Answers every call of "Service/Method" with the given code (and no body).</summary>
    public void SetCode(string serviceAndMethod, ResponseCode code)
    {
        lock (_codes) _codes[serviceAndMethod] = code;
    }

    /// <summary>Answers the next <paramref name="times"/> calls of "Service/Method" with the given code (and no body), then as usual.</summary>
    public void FailNext(string serviceAndMethod, ResponseCode code, int times = 1)
    {
        lock (_codes) _nextCodes[serviceAndMethod] = (code, times);
    }

    /// <summary>
    /// Answers every call of "Service/Method" with this HTTP status, no code and no body, as a handler
    /// that crashed (500), a proxy in front of the server (502) or a body limit (413) would; the call
    /// is read and counted, and nothing of it is handled.
    /// </summary>
    public void SetStatus(string serviceAndMethod, int status)
    {
        lock (_statuses) _statuses[serviceAndMethod] = status;
    }

    internal bool TryGetStatus(string serviceAndMethod, out int status)
    {
        lock (_statuses) return _statuses.TryGetValue(serviceAndMethod, out status);
    }

    /// <summary>
    /// Answers the next <paramref name="times"/> calls of "Service/Method" only after <see cref="StallTime"/>, as
    /// <see cref="ConnectionFault.Stall"/> answers every call: each is handled first and its answer held back.
    /// </summary>
    public void StallNext(string serviceAndMethod, int times = 1)
    {
        lock (_stalls) _stalls[serviceAndMethod] = times;
    }

    /// <summary>Whether this call of "Service/Method" is one <see cref="StallNext"/> holds back (it counts it).</summary>
    internal bool TakeStall(string serviceAndMethod)
    {
        lock (_stalls)
        {
            if (!_stalls.TryGetValue(serviceAndMethod, out int left) || left <= 0) return false;
            _stalls[serviceAndMethod] = left - 1;
            return true;
        }
    }

    /// <summary>
    /// Closes every connection that calls "Service/Method" at once, before its request is read, as
    /// <see cref="ConnectionFault.Refuse"/> does every connection; each refused call is counted.
    /// </summary>
    public void RefuseCalls(string serviceAndMethod)
    {
        lock (_refusals) _refusals.Add(serviceAndMethod);
    }

    /// <summary>Whether this call of "Service/Method" is one <see cref="RefuseCalls"/> refuses (it counts it).</summary>
    internal bool TakeRefusal(string serviceAndMethod)
    {
        lock (_refusals)
        {
            if (!_refusals.Contains(serviceAndMethod)) return false;
        }
        CountCall(serviceAndMethod);
        return true;
    }

    /// <summary>Ends every code, status, stall, refusal and answer set for a method.</summary>
    public void ClearCodes()
    {
        lock (_codes)
        {
            _codes.Clear();
            _nextCodes.Clear();
        }
        lock (_answers) _answers.Clear();
        lock (_statuses) _statuses.Clear();
        lock (_stalls) _stalls.Clear();
        lock (_refusals) _refusals.Clear();
    }

    /// <summary>Answers every call of "Service/Method" with success and this record instead of the handler's answer.</summary>
    public void SetAnswer(string serviceAndMethod, object record)
    {
        byte[] body = Zovev.Serialize(record, true);
        lock (_answers) _answers[serviceAndMethod] = body;
    }

    internal bool TryGetAnswer(string serviceAndMethod, out byte[] body)
    {
        lock (_answers) return _answers.TryGetValue(serviceAndMethod, out body!);
    }

    internal bool TryGetCode(string serviceAndMethod, out ResponseCode code)
    {
        lock (_codes)
        {
            if (_nextCodes.TryGetValue(serviceAndMethod, out var next) && next.Left > 0)
            {
                _nextCodes[serviceAndMethod] = (next.Code, next.Left - 1);
                code = next.Code;
                return true;
            }
            return _codes.TryGetValue(serviceAndMethod, out code);
        }
    }

    /// <summary>Turns every switch off.</summary>
    public void Reset()
    {
        Maintenance = MaintenanceAfterLogIn = Ban = VersionMismatch = ExpireSessions = CaptureSessions = ForceConflict = false;
        Integrity = IntegrityFault.None;
        Body = BodyFault.None;
        Connection = ConnectionFault.None;
        ClockSkew = TimeSpan.Zero;
        MaintenanceSeconds = null;
        CorruptBundleAnswers = 0;
        StallBundleFilesAfter = -1;
        BundleConnection = ConnectionFault.None;
        ClearCodes();
    }
}
