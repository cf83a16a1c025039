/*
 * Builds a character tree from a word list and checks typed text against it, either to report a
 * hit or to star the hits out. Build has to run, directly or through Init, before anything is
 * caught, because the first root is an empty node. Both scans lower-case the text as Build does
 * and start afresh at each position, so a word is also found inside a longer one.
 */
using System.Globalization;
using Match3.App.Sheets;

namespace Match3.App.Core;

/// <summary>Tells whether a typed text holds a censored word. The words live in a character tree.</summary>
public sealed class CensorshipFilter
{
    sealed class Node
    {
        public readonly Dictionary<char, Node> Next = new();
        /// <summary>
        /// A word may end on a node that still has children: with "bad" and "badge", the "d" node
        /// is an end and leads on to "g".
        /// </summary>
        public bool IsEnd;
    }

    Node _root = new();

    /// <summary>Builds the tree from the "Censorship" sheet; an empty sheet lets every text pass.</summary>
    public void Init() => Build(ExcelManager.Instance.GetRows<Censorship.Sheet1>()?.Select(r => r.content) ?? Enumerable.Empty<string>());

    public void Build(IEnumerable<string?> words)
    {
        // The new tree is grown aside and assigned last, so it replaces the former words as a
        // whole and an exception on the way leaves them in force.
        var root = new Node();
        foreach (var raw in words)
        {
            if (string.IsNullOrEmpty(raw)) continue;
            var node = root;
            foreach (var ch in raw.ToLower(CultureInfo.InvariantCulture))
            {
                if (!node.Next.TryGetValue(ch, out var child)) node.Next[ch] = child = new Node();
                node = child;
            }
            node.IsEnd = true;
        }
        _root = root;
    }

    public bool ContainsSensitiveWord(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var t = text.ToLower(CultureInfo.InvariantCulture);
        for (int start = 0; start < t.Length; start++)
        {
            var node = _root;
            for (int i = start; i < t.Length; i++)
            {
                // A failed lookup sets node to null, so the loop must leave before it is read
                // again.
                if (!node.Next.TryGetValue(t[i], out node!)) break;
                if (node.IsEnd) return true;
            }
        }
        return false;
    }

    /// <summary>The text with every censored word written as stars of its length.</summary>
    public string Mask(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var t = text.ToLower(CultureInfo.InvariantCulture);
        // Positions found in the lowered text are used on the typed one, so when the lengths
        // differ a hit stars the whole text.
        if (t.Length != text.Length) return ContainsSensitiveWord(text) ? new string('*', text.Length) : text;
        char[]? masked = null;
        for (int start = 0; start < t.Length; start++)
        {
            var node = _root;
            int longest = -1;
            for (int i = start; i < t.Length; i++)
            {
                if (!node.Next.TryGetValue(t[i], out node!)) break;
                // The walk goes on past the first end to cover the longest word: "badges" becomes
                // "*****s" when both "bad" and "badge" are listed.
                if (node.IsEnd) longest = i;
            }
            if (longest < 0) continue;
            masked ??= text.ToCharArray();
            // The scan reads the lowered copy, not the stars, so overlapping words are both
            // covered: "abc" and "cde" blank all of "abcde".
            for (int i = start; i <= longest; i++) masked[i] = '*';
        }
        return masked == null ? text : new string(masked);
    }
}
