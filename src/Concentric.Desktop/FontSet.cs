using System.Diagnostics;
using Concentric.Engine;
using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>
/// The fonts text is drawn in: a TTF covering Latin and Cyrillic, one for Thai loaded when Thai text
/// first appears, and raylib's own font when no file is found, so text always draws. The game ships its
/// own in content/fonts; should those be missing, a short list of well-known places, then fontconfig.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    // Atlas size in pixels: text stays sharp up to about this size on screen, mipmaps serve smaller sizes.
    public const int BASE_SIZE = 64;

    // Thai fonts leave room for stacked marks, so their letters come out small beside Latin ones at the
    // same size: they are drawn larger and raised to share the baseline.
    public const float THAI_SCALE = 1.25f;
    public const float THAI_RAISE = 0.14f;

    // Without a shaping engine, marks stack by rule: a tone mark above an upper vowel goes higher, and
    // marks over a consonant with a tall stroke on its right move left of it.
    public const float THAI_STACK_RAISE = 0.1f;
    public const float THAI_TALL_SHIFT = 0.16f;

    public const string MAIN_FILE = "DejaVuSans.ttf";
    public const string THAI_FILE = "NotoSansThai-Regular.ttf";

    private const int THAI_FIRST = 0x0E00;
    private const int THAI_LAST = 0x0E7F;

    private static readonly string _bundled = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    private static readonly string[] _mainCandidates =
    {
        Path.Combine(_bundled, MAIN_FILE),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    };

    private static readonly string[] _thaiCandidates =
    {
        Path.Combine(_bundled, THAI_FILE),
        "/usr/share/fonts/opentype/tlwg/Loma.otf",
        "/usr/share/fonts/truetype/tlwg/Loma.ttf",
        "/usr/share/fonts/truetype/thai/Loma.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf",
        @"C:\Windows\Fonts\tahoma.ttf",
        @"C:\Windows\Fonts\LeelawUI.ttf",
        "/System/Library/Fonts/Supplemental/Ayuthaya.ttf",
    };

    private const int GLYPH_PADDING = 4;

    private readonly FontLoading _loading;
    private readonly Dictionary<int, float> _advances = new();
    private readonly Dictionary<int, float> _thaiAdvances = new();
    private Font _main;
    private Font _thai;
    private bool _mainBuilt;
    private bool _mainIsDefault;
    private bool _thaiTried;
    private bool _thaiLoaded;

    /// <summary>
    /// The fonts from glyphs rasterized by <see cref="StartLoading"/>; needs the window. The atlas becomes
    /// a texture when text is first measured or drawn, so that a first frame without text does not wait for it.
    /// </summary>
    public FontSet(FontLoading loading)
    {
        _loading = loading;
        var glyphs = loading.Main.Result;
        if (glyphs == null)
        {
            Log.Warning("No TTF font with Cyrillic was found; text uses the built-in font");
            _main = Raylib.GetFontDefault();
            _mainIsDefault = true;
            _mainBuilt = true;
        }
        else
        {
            MainPath = glyphs.Path;
            if (!IsBundled(glyphs.Path))
            {
                Log.Warning($"The game's own font in '{_bundled}' could not be read; text uses '{glyphs.Path}'");
            }
        }
    }

    /// <summary>
    /// Finds and rasterizes the fonts on worker threads, so it overlaps opening the window; the glyphs
    /// are the usual ranges and every code point the game's texts use.
    /// </summary>
    public static FontLoading StartLoading(Func<IReadOnlyCollection<int>> textCodepoints)
    {
        var texts = Task.Run(textCodepoints);
        return new FontLoading(
            Task.Run(() => Load(_mainCandidates, "sans-serif:lang=ru", MainCodepoints(texts.Result))),
            Task.Run(() => Load(_thaiCandidates, "sans-serif:lang=th", ThaiCodepoints(texts.Result))));
    }

    /// <summary>Whether the file is one of the fonts the game ships.</summary>
    public static bool IsBundled(string? path) => path != null && Path.GetDirectoryName(Path.GetFullPath(path)) == Path.GetFullPath(_bundled);

    /// <summary>The font file text is drawn from; none when it is raylib's own font.</summary>
    public string? MainPath { get; private set; }

    public uint MainTextureId => Main.Texture.Id;

    public string? ThaiPath { get; private set; }

    public Font FontFor(int codepoint) => IsThai(codepoint) && ThaiFont() is { } thai ? thai : Main;

    public float Advance(int codepoint, float size)
    {
        if (codepoint == '\n')
        {
            return 0f;
        }

        if (IsThai(codepoint) && ThaiFont() is { } thai)
        {
            return AdvanceIn(thai, _thaiAdvances, codepoint, isDefault: false) * size * THAI_SCALE / thai.BaseSize;
        }

        var main = Main;
        return AdvanceIn(main, _advances, codepoint, _mainIsDefault) * size / main.BaseSize;
    }

    public void Dispose()
    {
        if (_mainBuilt && !_mainIsDefault)
        {
            Raylib.UnloadFont(_main);
        }

        if (_thaiLoaded)
        {
            Raylib.UnloadFont(_thai);
        }
    }

    /// <summary>
    /// Where a Thai mark goes, as a fraction of the font size, from the code points before it: the
    /// consonant it sits on and the character just before it.
    /// </summary>
    public static System.Numerics.Vector2 ThaiMarkOffset(int consonant, int previous, int codepoint)
    {
        var upper = codepoint is 0x0E31 or (>= 0x0E34 and <= 0x0E37) or (>= 0x0E47 and <= 0x0E4E);
        if (!upper)
        {
            return System.Numerics.Vector2.Zero;
        }

        var x = consonant is 0x0E1B or 0x0E1D or 0x0E1F ? -THAI_TALL_SHIFT : 0f;
        var toneOverVowel = codepoint is >= 0x0E48 and <= 0x0E4C && previous is 0x0E31 or (>= 0x0E34 and <= 0x0E37) or 0x0E47;
        return new System.Numerics.Vector2(x, toneOverVowel ? -THAI_STACK_RAISE : 0f);
    }

    /// <summary>Whether the font that draws this code point has a real glyph for it, not a blank or a stand-in.</summary>
    public bool HasGlyph(int codepoint)
    {
        if (IsThai(codepoint))
        {
            return ThaiFont() is { } thai && Covers(thai, codepoint);
        }

        var main = Main;
        return _mainIsDefault ? codepoint is >= 0x20 and < 0x7F : Covers(main, codepoint);
    }

    public static bool IsThai(int codepoint) => codepoint is >= THAI_FIRST and <= THAI_LAST;

    private Font Main
    {
        get
        {
            if (!_mainBuilt)
            {
                BuildMain();
            }

            return _main;
        }
    }

    private void BuildMain()
    {
        _mainBuilt = true;
        var glyphs = _loading.Main.Result!;
        _main = BuildFont(glyphs);
        if (!Raylib.IsFontValid(_main))
        {
            Log.Warning($"Font '{glyphs.Path}' did not load; text uses the built-in font");
            _main = Raylib.GetFontDefault();
            _mainIsDefault = true;
            MainPath = null;
        }
    }

    private Font? ThaiFont()
    {
        if (!_thaiTried)
        {
            _thaiTried = true;
            var glyphs = _loading.Thai.Result;
            if (glyphs != null)
            {
                _thai = BuildFont(glyphs);
                _thaiLoaded = Raylib.IsFontValid(_thai);
                ThaiPath = _thaiLoaded ? glyphs.Path : null;
            }

            if (!_thaiLoaded)
            {
                Log.Warning("No font with Thai was found; Thai text will not show");
            }
            else if (!IsBundled(ThaiPath))
            {
                Log.Warning($"The game's own Thai font in '{_bundled}' could not be read; Thai text uses '{ThaiPath}'");
            }
        }

        return _thaiLoaded ? _thai : null;
    }

    private static float AdvanceIn(Font font, Dictionary<int, float> cache, int codepoint, bool isDefault)
    {
        if (cache.TryGetValue(codepoint, out var advance))
        {
            return advance;
        }

        // raylib leaves blank glyphs other than the space without an advance: a no-break space is as wide as a space.
        if (codepoint != ' ' && IsSpace(codepoint))
        {
            advance = AdvanceIn(font, cache, ' ', isDefault);
            cache[codepoint] = advance;
            return advance;
        }

        var index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];

        // The built-in font has no advances; raylib spaces it by glyph width plus a tenth of the size.
        advance = isDefault || glyph.AdvanceX == 0 && !IsMark(codepoint)
            ? font.Recs[index].Width + font.BaseSize / 10f
            : glyph.AdvanceX;
        cache[codepoint] = advance;
        return advance;
    }

    // A code point the font file lacks still gets an entry in the atlas, but with no advance and no bitmap.
    private static bool Covers(Font font, int codepoint)
    {
        if (IsSpace(codepoint))
        {
            return true;
        }

        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == codepoint)
            {
                return font.Glyphs[i].AdvanceX > 0 || font.Recs[i].Width > 0;
            }
        }

        return false;
    }

    private static bool IsSpace(int codepoint) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint) == System.Globalization.UnicodeCategory.SpaceSeparator;

    private static bool IsMark(int codepoint) =>
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.EnclosingMark;

    private static GlyphData? Rasterize(string? path, int[] codepoints)
    {
        if (path == null)
        {
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (!FontFileCheck.IsSound(bytes))
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, BASE_SIZE, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        // Packing and mipmaps are CPU work too; only the upload needs the window's GL context.
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BASE_SIZE, GLYPH_PADDING, 0);
        Raylib.ImageMipmaps(ref atlas);
        return new GlyphData(path, (nint)glyphs, (nint)recs, codepoints.Length, atlas);
    }

    // Mipmaps come made on the CPU: the GL driver's own can take a tenth of a second on software GL.
    private static Font BuildFont(GlyphData data)
    {
        var font = new Font
        {
            BaseSize = BASE_SIZE,
            GlyphCount = data.Count,
            GlyphPadding = GLYPH_PADDING,
            Glyphs = (GlyphInfo*)data.Glyphs,
            Recs = (Rectangle*)data.Recs,
            Texture = Raylib.LoadTextureFromImage(data.Atlas),
        };
        Raylib.UnloadImage(data.Atlas);
        if (Raylib.IsFontValid(font))
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }

        return font;
    }

    private static int[] ThaiCodepoints(IReadOnlyCollection<int> texts) =>
        Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(THAI_FIRST, THAI_LAST - THAI_FIRST + 1)).Concat(texts.Where(IsThai)).Distinct().ToArray();

    internal static int[] MainCodepoints(IReadOnlyCollection<int> texts)
    {
        var set = new SortedSet<int>();
        set.UnionWith(Enumerable.Range(0x20, 0x5F));
        set.UnionWith(Enumerable.Range(0xA0, 0x60));
        set.UnionWith(Enumerable.Range(0x100, 0x80));
        set.UnionWith(Enumerable.Range(0x400, 0x60));
        set.UnionWith(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2190, 0x2192, 0x2713 });
        set.UnionWith(texts.Where(codepoint => !IsThai(codepoint) && codepoint >= 0x20));
        return set.ToArray();
    }

    // The first file that rasterizes wins, so a damaged shipped font falls back to the system's.
    private static GlyphData? Load(string[] candidates, string pattern, int[] codepoints)
    {
        foreach (var candidate in candidates)
        {
            if (File.Exists(candidate) && Rasterize(candidate, codepoints) is { } glyphs)
            {
                return glyphs;
            }
        }

        return OperatingSystem.IsLinux() ? Rasterize(AskFontconfig(pattern), codepoints) : null;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            var file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            var extension = Path.GetExtension(file).ToLowerInvariant();
            return File.Exists(file) && extension is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
