using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orvex.Desktop;

/// <summary>
/// A TrueType face rasterised on demand: the atlas holds the printable ASCII range and every other
/// character met so far, and is rebuilt when a text brings new ones (rare after the first screens).
/// A replaced atlas is freed only after the frame, since the batch may still draw with it. Drawing and
/// measuring walk the text glyph by glyph, so they allocate nothing. Thai characters, which the CJK
/// face lacks, are taken from a fallback face when one is given.
/// </summary>
internal sealed unsafe class RaylibFont : IDisposable
{
    public const int BaseSize = 48;

    private readonly byte[]? m_FontFile;
    private readonly HashSet<int> m_Codepoints = [];
    private readonly List<Font> m_Retired = [];
    private Font m_Font;
    private bool m_Loaded;
    private bool m_IsDefault;
    private readonly RaylibFont? m_Thai;

    /// <param name="fontFile">A single TrueType face; null uses the window library's built-in Latin font.</param>
    /// <param name="thaiFile">A TrueType face for the Thai block, or null when none is installed.</param>
    public RaylibFont(byte[]? fontFile, byte[]? thaiFile = null)
    {
        m_FontFile = fontFile;
        if (thaiFile is not null) m_Thai = new RaylibFont(thaiFile);
        for (int c = 32; c < 127; c++) m_Codepoints.Add(c);
        Load();
    }

    public bool HasTrueType => m_FontFile is not null && !m_IsDefault;

    public bool HasThai => m_Thai is { HasTrueType: true };

    private static bool IsThai(int codepoint) => codepoint is >= 0x0E00 and <= 0x0E7F;

    /// <summary>The face that draws the character: Thai goes to the fallback face when it has one.</summary>
    private RaylibFont FaceOf(int codepoint) => m_Thai is { m_IsDefault: false } && IsThai(codepoint) ? m_Thai : this;

    private void Load()
    {
        if (m_FontFile is null)
        {
            m_Font = Raylib.GetFontDefault();
            m_IsDefault = true;
            m_Loaded = true;
            return;
        }
        var codepoints = new int[m_Codepoints.Count];
        m_Codepoints.CopyTo(codepoints);
        Font font;
        fixed (byte* data = m_FontFile)
        fixed (int* cps = codepoints)
        fixed (byte* type = ".ttf\0"u8)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)type, data, m_FontFile.Length, BaseSize, cps, codepoints.Length);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Platform.PlatformLog.Warning("The CJK font could not be rasterised; falling back to the built-in Latin font.");
            m_Font = Raylib.GetFontDefault();
            m_IsDefault = true;
        }
        else
        {
            if (m_Loaded && !m_IsDefault) m_Retired.Add(m_Font);
            m_Font = font;
            m_IsDefault = false;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        m_Loaded = true;
    }

    /// <summary>Adds the text's characters to the atlas when some are missing.</summary>
    private void Cover(string text)
    {
        bool missing = false, missingThai = false;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out int used);
            rest = rest[used..];
            if (rune.Value < 32) continue;
            var face = FaceOf(rune.Value);
            if (face.m_IsDefault || !face.m_Codepoints.Add(rune.Value)) continue;
            if (face == this) missing = true;
            else missingThai = true;
        }
        if (missing) Load();
        if (missingThai) m_Thai!.Load();
    }

    private float Advance(int codepoint, float size)
    {
        int index = Raylib.GetGlyphIndex(m_Font, codepoint);
        var glyph = m_Font.Glyphs[index];
        // The built-in font gives no advances; a TrueType face's zero advance is a combining mark.
        float advance = glyph.AdvanceX != 0 || !m_IsDefault ? glyph.AdvanceX : m_Font.Recs[index].Width + glyph.OffsetX;
        return advance * size / m_Font.BaseSize;
    }

    private float Spacing(float size) => m_IsDefault ? size / 10f : 0f;

    public Vector2 Measure(string text, float size)
    {
        Cover(text);
        float spacing = Spacing(size);
        float width = 0, widest = 0;
        int lines = 1, count = 0;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out int used);
            rest = rest[used..];
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0;
                count = 0;
                lines++;
                continue;
            }
            if (count++ > 0) width += spacing;
            width += FaceOf(rune.Value).Advance(rune.Value, size);
        }
        return new Vector2(MathF.Max(widest, width), lines * size);
    }

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        Cover(text);
        float spacing = Spacing(size);
        var pen = position;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out int used);
            rest = rest[used..];
            if (rune.Value == '\n')
            {
                pen = new Vector2(position.X, pen.Y + size);
                continue;
            }
            var face = FaceOf(rune.Value);
            if (rune.Value != ' ') Raylib.DrawTextCodepoint(face.m_Font, rune.Value, pen, size, color);
            pen.X += face.Advance(rune.Value, size) + spacing;
        }
    }

    /// <summary>Frees atlases replaced during the frame; call after the frame was shown.</summary>
    public void AfterFrame()
    {
        m_Thai?.AfterFrame();
        foreach (var font in m_Retired) Raylib.UnloadFont(font);
        m_Retired.Clear();
    }

    public void Dispose()
    {
        m_Thai?.Dispose();
        AfterFrame();
        if (m_Loaded && !m_IsDefault) Raylib.UnloadFont(m_Font);
        m_Loaded = false;
    }

    public const string ThaiFacePath = "/usr/share/fonts/truetype/tlwg/Loma.ttf";

    /// <summary>The Thai fallback face, or null when it is not installed.</summary>
    public static byte[]? LoadThaiFace(string path = ThaiFacePath)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.PlatformLog.Warning($"Font {path} unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>The first face of the system's CJK font file, or null when it is not installed.</summary>
    public static byte[]? LoadSystemFace(string path = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")
    {
        if (!File.Exists(path)) return null;
        try
        {
            return TrueTypeCollection.ExtractFace(File.ReadAllBytes(path), 0);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Platform.PlatformLog.Warning($"Font {path} unreadable: {e.Message}");
            return null;
        }
    }
}
