using System.Globalization;

namespace Desktop;

/// <summary>
/// What the gallery (<see cref="Gallery"/>) found: each screen it saved with its findings, in the order taken, and
/// whether it came to its end. Its lines are the layout file's: a screen's findings one a line, or "ok", and last the
/// summary "gallery: N screens, M findings". A gallery passes when it came to its end and reached every screen.
/// </summary>
internal sealed class GalleryReport
{
    /// <summary>The finding of a screen the gallery did not reach (the start of its line; what did not come follows).</summary>
    public const string NotReached = "screen not reached";

    private readonly List<(string File, List<string> Findings)> _screens = [];

    /// <summary>The screens saved so far.</summary>
    public int Screens => _screens.Count;

    /// <summary>The findings so far, over every screen.</summary>
    public int Findings => _screens.Sum(s => s.Findings.Count);

    /// <summary>The findings of screens not reached, over every screen.</summary>
    public int NotReachedCount => _screens.Sum(s => s.Findings.Count(IsNotReached));

    /// <summary>Whether the gallery came to its end (<see cref="Finish"/>).</summary>
    public bool Finished { get; private set; }

    /// <summary>The gallery came to its end and reached every screen.</summary>
    public bool Passed => Finished && NotReachedCount == 0;

    /// <summary>The summary line that ends the layout file.</summary>
    public string Summary => string.Create(CultureInfo.InvariantCulture, $"gallery: {Screens} screens, {Findings} findings");

    /// <summary>The files of the screens saved, in the order taken.</summary>
    public IEnumerable<string> Files => _screens.Select(s => s.File);

    /// <summary>Whether a finding is one of a screen not reached.</summary>
    public static bool IsNotReached(string finding) => finding.StartsWith(NotReached, StringComparison.Ordinal);

    /// <summary>A screen saved as <paramref name="file"/> with its findings (those of reaching it, then its layout's).</summary>
    public void Add(string file, IEnumerable<string> findings) => _screens.Add((file, [.. findings]));

    /// <summary>
    /// The gallery's end: what was found after its last screen was saved (a step that threw, a wait that ran out on the
    /// way to the end) is told with the last screen, so nothing found goes untold.
    /// </summary>
    public void Finish(IEnumerable<string> leftOver)
    {
        var rest = leftOver.ToList();
        if (rest.Count > 0)
        {
            if (_screens.Count == 0) _screens.Add(("000-none.png", []));
            _screens[^1].Findings.AddRange(rest.Select(f => f + " (after this screen)"));
        }
        Finished = true;
    }

    /// <summary>
    /// The run ended before the gallery came to its end (its frames ran out, a quit signal): what was found after the last
    /// screen is told with it, and so is the stop, with what the gallery was waiting for when it came. The gallery has not
    /// come to its end, so it fails.
    /// </summary>
    public void Stop(string? waitingFor, IEnumerable<string> leftOver)
    {
        string stop = NotReached + ": the run ended before the gallery's end" + (waitingFor is null ? "" : ", waiting for " + waitingFor);
        var rest = leftOver.Append(stop).ToList();
        if (_screens.Count == 0) _screens.Add(("000-none.png", []));
        _screens[^1].Findings.AddRange(rest.Select(f => f + " (after this screen)"));
    }

    /// <summary>The layout file's lines of the screens not reached, each with its screen and why.</summary>
    public IEnumerable<string> NotReachedLines() => Lines().SkipLast(1).Where(l => IsNotReached(l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]));

    /// <summary>The layout file's lines: each screen's findings, or "ok", then the summary.</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var (file, findings) in _screens)
        {
            string screen = Path.GetFileNameWithoutExtension(file);
            if (findings.Count == 0) yield return screen + ": ok";
            foreach (string finding in findings) yield return screen + ": " + finding;
        }
        yield return Summary;
    }
}
