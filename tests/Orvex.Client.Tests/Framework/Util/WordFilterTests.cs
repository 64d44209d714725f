/*
 * Checks WordFilter, which finds listed words in a text, reports them as start and length, and
 * masks them. Init adds words to static state that DetectIllegalWords and Filter then read, so a
 * test calls Reset first, then Init, then scans. Characters in SkipList are passed over inside a
 * match but count towards its length. Fixed rows pin single rules, and a randomised test compares
 * the scan with Reference, a slow and direct form of the same rule.
 */
namespace Orvex.Client.Tests.Framework;

[Collection("Statics")]
public class WordFilterTests
{
    private static Dictionary<int, int> Detect(string[] words, string text)
    {
        // Init adds to the words already there, so without this the words of an earlier row could
        // match too.
        WordFilter.Reset();
        WordFilter.Init(words);
        return WordFilter.DetectIllegalWords(text);
    }

    /// <summary>
    /// In "a b-c" the space and hyphen are passed over, so "abc" covers 5 characters. With "ab" and
    /// "abc" the scan stops at the first complete word, hence 0:2. The word "a-b" is not found,
    /// because the hyphen in the text is dropped before comparing. The two "ÄB" rows differ only in
    /// the case of the ASCII letter in the text, and only the lower-case one matches. A full stop
    /// is not skipped, so "w.o.r.s.e" passes.
    /// </summary>
    [Theory]
    [InlineData(new[] { "abc" }, "a b-c", "0:5")]
    [InlineData(new[] { "ab", "abc" }, "abc", "0:2")]
    [InlineData(new[] { "a-b" }, "a-b", "")]
    [InlineData(new[] { "abc" }, "ABC", "0:3")]
    [InlineData(new[] { "ÄB" }, "Äb", "0:2")]
    [InlineData(new[] { "ÄB" }, "ÄB", "")]
    [InlineData(new[] { "x" }, "x", "0:1")]
    [InlineData(new[] { "x", "xy" }, "zxyz", "1:2")]
    [InlineData(new[] { "bad", "worse" }, "so bad, even w-o-r-s-e!", "3:3,13:9")]
    [InlineData(new[] { "worse" }, "w.o.r.s.e", "")]
    [InlineData(new[] { "坏蛋" }, "你这个坏，蛋啊", "3:3")]
    [InlineData(new[] { "abcdefghijkl" }, "xx abcdefghijkl", "3:12")]
    [InlineData(new[] { "a\uffffb" }, "-a\uffffb-", "1:3")]
    public void FindsWordsAsTheScanDefines(string[] words, string text, string expected)
    {
        var found = Detect(words, text);
        Assert.Equal(expected, string.Join(",", found.Select(e => e.Key + ":" + e.Value)));
    }

    [Fact]
    public void FilterMasksWholeMatchesAndLeavesTheInput()
    {
        WordFilter.Reset();
        // Null and empty entries are passed over as long as the list holds a usable word; a list
        // of nothing else throws, as MisuseGivesClearErrors shows.
        WordFilter.Init(["abc", null!, ""]);
        const string text = "x a b-c y";
        // Just the first character of the mask is used, once for each character of the match,
        // separators included, so the text keeps its length.
        Assert.Equal("x ***** y", WordFilter.Filter(text, "*#"));
        Assert.Equal("x a b-c y", text);
        const string clean = "nothing here";
        // Without a match the same string instance comes back, not an equal copy.
        Assert.Same(clean, WordFilter.Filter(clean, "*"));
    }

    [Fact]
    public void InitAddsAndKeepsCallersWords()
    {
        WordFilter.Reset();
        var words = new[] { "ABC" };
        WordFilter.Init(words);
        WordFilter.Init(["def"]);
        // The word is stored in lower case, but that must not write into the caller's array.
        Assert.Equal("ABC", words[0]);
        Assert.Equal(2, WordFilter.DetectIllegalWords("abc def").Count);
    }

    [Fact]
    public void RandomTextWithEveryCodeUnitChecksWithoutError()
    {
        WordFilter.Reset();
        WordFilter.Init(["\uffff", "ab\uffff", "敏感词", "x"]);
        var rng = new Random(7);
        var chars = new char[100_000];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = (char)rng.Next(0, 65536);
        // U+FFFF is the highest code unit, where a table indexed by character would be one entry
        // short if sized wrongly. It is placed by hand so that it is sure to occur, also at the
        // very end, where nothing can follow it.
        chars[10] = '\uffff';
        chars[^1] = '\uffff';
        var text = new string(chars);
        var found = WordFilter.DetectIllegalWords(text);
        Assert.Contains(10, found.Keys);
        Assert.Equal(text.Length, WordFilter.Filter(text, "*").Length);
    }

    // The scan's tables only prune: its result must equal the plain rule "from each start, the first
    // word made of the following non-ignorable characters (a one-character word only when nothing
    // longer matches); resume after it".
    [Fact]
    public void TablesOnlyPruneWhatCannotMatch()
    {
        var rng = new Random(11);
        // Few letters make matches frequent, both cases exercise the lowering, and the space and
        // hyphen exercise the skipping.
        const string alphabet = "abcdAB -";
        string Random(int min, int max)
        {
            var chars = new char[rng.Next(min, max + 1)];
            for (int i = 0; i < chars.Length; i++)
                chars[i] = alphabet[rng.Next(alphabet.Length)];
            return new string(chars);
        }
        for (int round = 0; round < 200; round++)
        {
            // Words lose their spaces but keep hyphens. A hyphen after the first character makes a
            // word unmatchable, since the scan drops it from the text, while a leading one can
            // still match.
            var words = Enumerable.Range(0, rng.Next(1, 8)).Select(_ => Random(1, 12).Replace(" ", "")).Where(w => w.Length > 0).ToArray();
            if (words.Length == 0)
                continue;
            WordFilter.Reset();
            WordFilter.Init(words);
            var set = words.Select(WordFilter.OriginalToLower).ToHashSet();
            var text = Random(0, 60);
            Assert.Equal(Reference(set, text.ToLowerInvariant()), Format(WordFilter.DetectIllegalWords(text)));
        }
    }

    /// <summary>
    /// Expects words and text already in lower case. For the word "abc" and the text "a b-c", i = 2
    /// adds "b" and i = 4 adds "c", so end is 4, "0:5" is recorded and p moves on to 5.
    /// </summary>
    private static string Reference(HashSet<string> words, string s)
    {
        var found = new List<string>();
        int p = 0;
        while (p < s.Length)
        {
            // The starting character is taken even if it is in SkipList; skipping applies to the
            // characters after it.
            var candidate = new System.Text.StringBuilder().Append(s[p]);
            int end = -1;
            for (int i = 1; p + i < s.Length && end < 0; i++)
            {
                if (WordFilter.SkipList.Contains(s[p + i]))
                    continue;
                candidate.Append(s[p + i]);
                if (words.Contains(candidate.ToString()))
                    end = i;
            }
            if (end > 0)
            {
                found.Add(p + ":" + (end + 1));
                p += end + 1;
                continue;
            }
            // Reached when no longer word starts at p, so a one-character word is the last resort.
            // With "x" and "xy", the text "xy" gives 0:2 and not 0:1.
            if (words.Contains(s[p].ToString()))
                found.Add(p + ":1");
            p++;
        }
        return string.Join(",", found);
    }

    private static string Format(Dictionary<int, int> found) => string.Join(",", found.Select(e => e.Key + ":" + e.Value));

    [Fact]
    public void MisuseGivesClearErrors()
    {
        WordFilter.Reset();
        Assert.Throws<InvalidOperationException>(() => WordFilter.DetectIllegalWords("text"));
        // A null or empty list is accepted and does nothing, unlike a list whose entries are all
        // unusable.
        WordFilter.Init(null);
        WordFilter.Init([]);
        Assert.Throws<ArgumentException>(() => WordFilter.Init([null!, ""]));
        WordFilter.Init(["w"]);
        Assert.Empty(WordFilter.DetectIllegalWords(""));
        Assert.Throws<ArgumentException>(() => WordFilter.Filter("w", ""));
    }

    [Fact]
    public void HelpersTouchOnlyAsciiLetters()
    {
        Assert.Equal("abcÄz", WordFilter.OriginalToLower("ABcÄz"));
        Assert.True(WordFilter.EnsuranceLower("xYz"));
        // The capital "Ä" does not count, whereas the ASCII "Y" above gives true.
        Assert.False(WordFilter.EnsuranceLower("äÄ"));
        // The list holds 9 repeated entries (348 - 339), so a change to SkipList has to bring both
        // counts along.
        Assert.Equal(348, WordFilter.SkipList.Length);
        Assert.Equal(339, WordFilter.SkipList.Distinct().Count());
    }
}
