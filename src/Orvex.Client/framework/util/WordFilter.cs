/// <summary>
/// Finds and masks forbidden words in player text. Per-character byte tables reject almost every text
/// position with one lookup; the word set is asked only when a candidate's last character can end a
/// word of a fitting length. Ignorable characters (spaces, punctuation, symbols) inside a word are
/// skipped, so "a b-c" still matches "abc" and is masked whole. The tables cover all 65,536 UTF-16
/// code units, so no character of a text can fall outside them.
/// </summary>
public static class WordFilter
{
    private const int c_TableSize = 65536;

    private static readonly HashSet<string> wordsSet = new(StringComparer.Ordinal);
    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> s_WordsLookup =
        wordsSet.GetAlternateLookup<ReadOnlySpan<char>>();

    // Bit j (j < 7): the character occurs at position j of some word; bit 7: at position 7 or later.
    private static readonly byte[] fastCheck = new byte[c_TableSize];
    // Bit min(8, n) - 1: some word of length n starts with the character.
    private static readonly byte[] fastLength = new byte[c_TableSize];
    // The largest min(8, n) over the words of length n that start with the character.
    private static readonly byte[] startCache = new byte[c_TableSize];
    // The longest word that starts with the character, uncapped: a candidate grows this far and no
    // further, so long words are found and no position is extended past the longest word.
    private static readonly ushort[] s_MaxLength = new ushort[c_TableSize];
    private static readonly bool[] endCache = new bool[c_TableSize];
    // One bit per hashed pair of first and second character of some word: most candidates fail
    // here, at their second character, without building a string.
    private static readonly ulong[] s_PairBits = new ulong[1 << (c_PairHashBits - 6)];
    private const int c_PairHashBits = 22;
    private static readonly bool[] SkipBitArray = new bool[c_TableSize];
    private static char[]? dectectedBuffer;

    public const string SkipList =
        " \t\r\n"
        + "~"
        + "!@#$%^&*()_+-=【】、{}|;':\"，"
        + "。、《》？αβγδεζηθικλμνξοπρστυφχψωΑΒΓΔΕΖΗΘΙΚΛΜΝΞΟΠΡΣΤΥΦΧΨΩ。，、；：？！…—·ˉ¨‘’“”々～‖∶＂＇｀｜〃〔〕〈〉《》「」『』．〖〗【】（）［］｛｝Ⅰ"
        + "ⅡⅢⅣⅤⅥⅦⅧⅨⅩⅪⅫ⒈⒉⒊⒋⒌⒍⒎⒏⒐⒑⒒⒓⒔⒕⒖⒗⒘⒙⒚⒛㈠㈡㈢㈣㈤㈥㈦㈧㈨㈩①②③④⑤⑥⑦⑧⑨⑩⑴⑵⑶⑷⑸⑹⑺⑻⑼⑽⑾⑿⒀⒁⒂⒃⒄⒅⒆⒇≈"
        + "≡≠＝≤≥＜＞≮≯∷±＋－×÷／∫∮∝∞∧∨∑∏∪∩∈∵∴⊥∥∠⌒⊙≌∽√§№☆★○●◎◇◆□℃‰€■△▲※→←↑↓〓¤°＃＆＠＼︿＿￣―♂♀┌"
        + "┍┎┐┑┒┓─┄┈├┝┞┟┠┡┢┣│┆┊┬┭┮┯┰┱┲┳┼┽┾┿╀╁╂╃└┕┖┗┘┙┚┛━┅┉┤┥┦┧┨┩┪┫┃┇┋┴┵┶┷┸┹┺┻╋╊╉╈╇╆╅╄";

    /// <summary>Adds words to the filter; words are matched after ASCII lower-casing.</summary>
    public static void Init(string[]? badwords)
    {
        if (badwords == null || badwords.Length == 0)
            return;
        int longest = 0;
        foreach (var entry in badwords)
            if (!string.IsNullOrEmpty(entry))
                longest = Math.Max(longest, entry.Length);
        if (longest == 0)
            throw new ArgumentException("WordFilter.Init: every word is null or empty", nameof(badwords));

        foreach (var entry in badwords)
        {
            if (string.IsNullOrEmpty(entry))
                continue;
            var word = OriginalToLower(entry);
            int n = word.Length;
            for (int j = 0; j < n; j++)
                fastCheck[word[j]] |= (byte)(1 << Math.Min(j, 7));
            char first = word[0];
            int capped = Math.Min(8, n);
            fastLength[first] |= (byte)(1 << (capped - 1));
            if (startCache[first] < capped)
                startCache[first] = (byte)capped;
            if (s_MaxLength[first] < n)
                s_MaxLength[first] = (ushort)Math.Min(n, ushort.MaxValue);
            endCache[word[^1]] = true;
            if (n > 1)
                SetPair(first, word[1]);
            wordsSet.Add(word);
        }
        dectectedBuffer = new char[longest];
        foreach (var c in SkipList)
            SkipBitArray[c] = true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static uint PairHash(char first, char second) => ((uint)first << 16 | second) * 2654435761u >> (32 - c_PairHashBits);

    private static void SetPair(char first, char second)
    {
        uint h = PairHash(first, second);
        s_PairBits[h >> 6] |= 1UL << (int)(h & 63);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool HasPair(char first, char second)
    {
        uint h = PairHash(first, second);
        return (s_PairBits[h >> 6] & 1UL << (int)(h & 63)) != 0;
    }

    // Tests start from the empty filter of a new process.
    public static void Reset()
    {
        wordsSet.Clear();
        Array.Clear(fastCheck);
        Array.Clear(fastLength);
        Array.Clear(startCache);
        Array.Clear(s_MaxLength);
        Array.Clear(endCache);
        Array.Clear(SkipBitArray);
        Array.Clear(s_PairBits);
        dectectedBuffer = null;
    }

    /// <summary>The text with A to Z made lower case; nothing else changes.</summary>
    public static string OriginalToLower(string text)
    {
        if (!EnsuranceLower(text))
            return text;
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (int i = 0; i < span.Length; i++)
            {
                char c = source[i];
                span[i] = c >= 'A' && c <= 'Z' ? (char)(c + 32) : c;
            }
        });
    }

    /// <summary>Whether the text holds any of A to Z.</summary>
    public static bool EnsuranceLower(string text) => text.AsSpan().IndexOfAnyInRange('A', 'Z') >= 0;

    /// <summary>
    /// Start index and length (ignorable characters inside included) of every forbidden word, found
    /// greedily from the left: the shortest word at a start wins, and the scan resumes after it.
    /// </summary>
    public static Dictionary<int, int> DetectIllegalWords(string? text)
    {
        var found = new Dictionary<int, int>();
        if (string.IsNullOrEmpty(text))
            return found;
        var buffer = dectectedBuffer ?? throw new InvalidOperationException("WordFilter: Init has added no words yet");
        if (buffer.Length < text.Length)
        {
            int size = buffer.Length;
            while (size < text.Length)
                size *= 2;
            dectectedBuffer = buffer = new char[size];
        }

        ReadOnlySpan<char> s = EnsuranceLower(text) ? text.ToLowerInvariant() : text;
        int length = s.Length;
        int p = 0;
        while (p < length)
        {
            while ((fastCheck[s[p]] & 1) == 0 && p < length - 1)
                p++;
            char first = s[p];
            if (startCache[first] != 0 && (fastLength[first] & 1) != 0)
                found[p] = 1;

            buffer[0] = first;
            int count = 1;
            int skipped = 0;
            int maxLength = s_MaxLength[first];
            bool matched = false;
            for (int i = 1; maxLength > 1 && p + i < length; i++)
            {
                char c = s[p + i];
                if (SkipBitArray[c])
                {
                    skipped++;
                    continue;
                }
                int k = i - skipped;
                if (fastCheck[c] >> Math.Min(k, 7) == 0 || (k == 1 && !HasPair(first, c)))
                    break;
                buffer[count++] = c;
                // The set is asked only when a word of exactly this length (bit 7: eight or more)
                // starts with the first character and c can end a word.
                if ((fastLength[first] >> Math.Min(k, 7) & 1) != 0 && endCache[c]
                    && s_WordsLookup.Contains(buffer.AsSpan(0, count)))
                {
                    found[p] = i + 1;
                    p += i + 1;
                    matched = true;
                    break;
                }
                // No word starting with `first` is longer: nothing further can match here.
                if (count >= maxLength)
                    break;
            }
            if (!matched)
                p++;
        }
        return found;
    }

    /// <summary>The text with every code unit of every found word replaced by mask's first character.</summary>
    public static string Filter(string text, string mask)
    {
        if (string.IsNullOrEmpty(mask))
            throw new ArgumentException("WordFilter.Filter: the mask must hold at least one character", nameof(mask));
        var found = DetectIllegalWords(text);
        if (found.Count == 0)
            return text;
        var chars = text.ToCharArray();
        foreach (var (start, count) in found)
            chars.AsSpan(start, count).Fill(mask[0]);
        return new string(chars);
    }
}
