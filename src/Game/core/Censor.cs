using System.Text;
using Engine;

namespace Korv;

/// <summary>
/// A filter over the list of bad words (the text resource "badwords", one lower-case word per line).
/// It masks bad words in chat texts and refuses names that hold one. Matching ignores case, blanks,
/// punctuation and digits, and finds a listed word anywhere, also inside a longer word.
/// </summary>
public static class Censor
{
    public const string FILE_NAME = "badwords";

    private static readonly char[] _charList =
    {
        ' ', '\t', '.', ',', '!', '?', '%', '*', '-', '+', '=', '_', '(', ')', '/',
        '0', '1', '2', '3', '4', '5', '6', '7', '8', '9',
    };

    private static bool _loaded;
    private static LayeredList s_badwords = new();
    private static bool s_initialized;
    private static readonly object s_gate = new();

    static Censor() => World.RegisterStaticReset(() =>
    {
        lock (s_gate)
        {
            s_initialized = false;
            _loaded = false;
            s_badwords = new LayeredList();
        }
    });

    /// <summary>The text with every bad word replaced by '*' characters; the length never changes.</summary>
    public static string? CensorText(string? text)
    {
        if (text == null) return null;
        EnsureLoaded();
        if (!_loaded)
        {
            Log.Error(LogChannels.Localization, "Badwords dictionary wasn't load. Cannot censor text.");
            return text;
        }
        var positions = new List<int>(text.Length);
        string search = Normalize(text, positions);
        var result = new StringBuilder(text);
        int k = 0;
        while (k < search.Length)
        {
            if (s_badwords.FindWord(search.AsSpan(k), true, out int end))
            {
                int e = k + end;
                for (int i = positions[k]; i <= positions[e]; i++) result[i] = '*';
                // Resume at the match's last character, so words that share it are found too; a
                // one-letter word still moves the scan on.
                k = Math.Max(e, k + 1);
            }
            else
            {
                k++;
            }
        }
        return result.ToString();
    }

    /// <summary>Whether the text holds a listed word.</summary>
    public static bool HasBadWords(string? text)
    {
        if (text == null) return false;
        EnsureLoaded();
        string search = Normalize(text, null);
        for (int k = 0; k < search.Length; k++)
        {
            if (s_badwords.FindWord(search.AsSpan(k), true, out _))
                return true;
        }
        return false;
    }

    /// <summary>Reads the word list into the tree; false when the resource is missing.</summary>
    public static bool Load()
    {
        string? text = Resources.LoadText(FILE_NAME);
        if (text == null)
        {
            Log.Error(LogChannels.Localization, "Badwords not found.");
            return false;
        }
        foreach (var line in text.Split(new[] { "\r\n", "\n", "\r" }, StringSplitOptions.None))
        {
            string word = line.Trim(',', '"');
            if (word.Length > 0) s_badwords.AddWord(word);
        }
        _loaded = true;
        return true;
    }

    /// <summary>Reads the word list now if it is not read yet (start-up does so on a pool thread), so the first check finds it read.</summary>
    public static void Prepare() => EnsureLoaded();

    private static void EnsureLoaded()
    {
        lock (s_gate)
        {
            if (s_initialized) return;
            s_initialized = true;
            Load();
        }
    }

    private static string Normalize(string text, List<int>? positions)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (Array.IndexOf(_charList, text[i]) >= 0) continue;
            sb.Append(char.ToLowerInvariant(text[i]));
            positions?.Add(i);
        }
        return sb.ToString();
    }

    /// <summary>A letter tree of first-child and right-sibling links.</summary>
    public sealed class LayeredList
    {
        public sealed class Elem
        {
            public char Letter;
            public bool IsWordEndsHere;
            public Elem? RightSibling;
            public Elem? Child;
        }

        private readonly Elem _root = new();

        public void AddWord(string? word)
        {
            if (string.IsNullOrEmpty(word)) return;
            var node = _root;
            foreach (char c in word)
            {
                var child = Find(node, c);
                if (child == null)
                {
                    child = new Elem { Letter = c };
                    if (node.Child == null) node.Child = child;
                    else
                    {
                        var last = node.Child;
                        while (last.RightSibling != null) last = last.RightSibling;
                        last.RightSibling = child;
                    }
                }
                node = child;
            }
            node.IsWordEndsHere = true;
        }

        public bool FindWord(string? word, bool checkStartWith) => FindWord(word, checkStartWith, out _);

        public bool FindWord(string? word, bool checkStartWith, out int endIndex) =>
            FindWord((word ?? "").AsSpan(), checkStartWith, out endIndex);

        /// <summary>
        /// With <paramref name="checkStartWith"/>: whether a listed word starts the text (the shortest
        /// wins; <paramref name="endIndex"/> is its last character). Otherwise: an exact match.
        /// </summary>
        public bool FindWord(ReadOnlySpan<char> word, bool checkStartWith, out int endIndex)
        {
            endIndex = 0;
            if (word.IsEmpty) return false;
            var node = _root;
            for (int i = 0; ; i++)
            {
                if (checkStartWith && node.IsWordEndsHere)
                {
                    endIndex = i - 1;
                    return true;
                }
                if (i == word.Length) break;
                var child = Find(node, word[i]);
                if (child == null)
                {
                    endIndex = i;
                    return false;
                }
                node = child;
            }
            endIndex = word.Length - 1;
            return node.IsWordEndsHere;
        }

        private static Elem? Find(Elem node, char letter)
        {
            for (var c = node.Child; c != null; c = c.RightSibling)
                if (c.Letter == letter) return c;
            return null;
        }
    }
}
