using System.Numerics;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Typesetting;

/// <summary>
/// The game's typefaces (DejaVu Sans, regular and bold, shipped in assets/fonts) rasterised at the pixel
/// sizes the screen asks for, so text is drawn one texel to one pixel. Sizes are rounded (to whole pixels
/// up to 64, to steps of four above) and the least recently used are released when many are held, as a
/// resized window asks for new ones. Without the font files the built-in font is used, scaled.
/// </summary>
public sealed unsafe class FontBook : IDisposable
{
    private const int MaxCached = 24;

    private readonly ILog _log;
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly int[] _codepoints;
    private readonly Dictionary<(int Size, bool Bold), (Font Font, long Used)> _fonts = new();
    // Atlases being rasterised on other threads for the sizes a first frame is expected to ask for
    // (Prepare); Get uploads one when its size is asked for.
    private readonly Dictionary<(int Size, bool Bold), Task<Rasterised?>> _preparing = new();
    // Prepare may be called from another thread (the world's first frame runs on one) while this one
    // draws: the tables are only touched under this gate; atlases are taken out (uploaded, used,
    // released) only on the window's thread.
    private readonly Lock _gate = new();
    // Prepared atlases already uploaded (UploadReady) but not asked for yet.
    private readonly Dictionary<(int Size, bool Bold), Font> _uploaded = new();
    private long _clock;
    private bool _warnedFallback;

    /// <param name="codepoints">The characters to rasterise (<see cref="Codepoints()"/>, worked out ahead on
    /// another thread); without them they are worked out now.</param>
    public FontBook(ILog log, string fontFolder, int[]? codepoints = null)
    {
        _log = log;
        _codepoints = codepoints ?? Codepoints();
        _regularPath = Existing(Path.Combine(fontFolder, "DejaVuSans.ttf"));
        _boldPath = Existing(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")) ?? _regularPath;
        if (_regularPath is null) _log.Error($"fonts: no DejaVuSans.ttf in {fontFolder}; using the built-in font");
    }

    /// <summary>The folder the program's fonts ship in.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public static int RoundSize(float pixels)
    {
        int px = (int)MathF.Round(Math.Clamp(float.IsNaN(pixels) ? 12f : pixels, 6f, 256f));
        return px <= 64 ? px : (px + 2) / 4 * 4;
    }

    /// <summary>The font for a pixel size and the size to draw it at.</summary>
    public (Font Font, float DrawSize) Get(float pixels, bool bold)
    {
        lock (_gate) return GetHeld(pixels, bold);
    }

    private (Font Font, float DrawSize) GetHeld(float pixels, bool bold)
    {
        int size = RoundSize(pixels);
        var key = (size, bold);
        _clock++;
        if (_fonts.TryGetValue(key, out var entry))
        {
            _fonts[key] = (entry.Font, _clock);
            return (entry.Font, size);
        }
        var font = TakePrepared(key) ?? Load(size, bold);
        if (_fonts.Count >= MaxCached)
        {
            var oldest = _fonts.MinBy(kv => kv.Value.Used);
            Unload(oldest.Value.Font);
            _fonts.Remove(oldest.Key);
        }
        _fonts[key] = (font, _clock);
        return (font, size);
    }

    private Font Load(int size, bool bold)
    {
        var path = bold ? _boldPath : _regularPath;
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
            if (!_warnedFallback) _log.Error($"fonts: {path} did not load; using the built-in font");
            _warnedFallback = true;
        }
        return Raylib.GetFontDefault();
    }

    /// <summary>
    /// Starts rasterising the atlases of these sizes on other threads (raylib's glyph rasterising and atlas
    /// packing use no graphics context), so that the first frame asking for them only uploads the texture.
    /// Sizes never asked for are released with the book.
    /// </summary>
    public void Prepare(IEnumerable<(float Pixels, bool Bold)> sizes)
    {
        lock (_gate) PrepareHeld(sizes);
    }

    private void PrepareHeld(IEnumerable<(float Pixels, bool Bold)> sizes)
    {
        foreach (var (pixels, bold) in sizes)
        {
            int size = RoundSize(pixels);
            var key = (size, bold);
            var path = bold ? _boldPath : _regularPath;
            if (path is null || _fonts.ContainsKey(key) || _preparing.ContainsKey(key) || _uploaded.ContainsKey(key)) continue;
            var codepoints = _codepoints;
            _preparing[key] = Task.Run(() => Rasterised.Make(path, size, codepoints));
        }
    }

    /// <summary>How many prepared atlases are still being rasterised or wait to be uploaded.</summary>
    internal int Waiting
    {
        get { lock (_gate) return _preparing.Count; }
    }

    /// <summary>How many atlases were taken from <see cref="Prepare"/> instead of being loaded when asked for.</summary>
    internal int PreparedUsed { get; private set; }

    private Font? TakePrepared((int Size, bool Bold) key)
    {
        if (_uploaded.Remove(key, out var ready))
        {
            PreparedUsed++;
            return ready;
        }
        if (!_preparing.Remove(key, out var task)) return null;
        if (Uploaded(task.GetAwaiter().GetResult()) is not { } font) return null;
        PreparedUsed++;
        return font;
    }

    /// <summary>
    /// Uploads prepared atlases as their rasterising finishes, one at a time, for as long as
    /// <paramref name="waiting"/> says this thread would otherwise wait and some are still to come, so that
    /// the frame asking for them finds them ready.
    /// </summary>
    public void UploadReady(Func<bool> waiting)
    {
        while (waiting())
        {
            KeyValuePair<(int Size, bool Bold), Task<Rasterised?>> ready;
            lock (_gate)
            {
                if (_preparing.Count == 0) return;
                ready = _preparing.FirstOrDefault(p => p.Value.IsCompleted);
            }
            if (ready.Value is null)
            {
                // None finished yet: look again in a moment.
                Thread.Sleep(1);
                continue;
            }
            // Uploaded outside the gate, so that a Prepare from another thread does not wait for it (the
            // size stays listed as being prepared meanwhile; only this thread takes atlases out).
            var font = Uploaded(ready.Value.GetAwaiter().GetResult());
            lock (_gate)
            {
                _preparing.Remove(ready.Key);
                if (font is { } uploaded) _uploaded[ready.Key] = uploaded;
            }
        }
    }

    private static Font? Uploaded(Rasterised? made)
    {
        if (made is null) return null;
        var font = made.Upload();
        if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }
        Raylib.UnloadFont(font);
        return null;
    }

    /// <summary>A font's glyphs and atlas image made off the window's thread, as raylib's own font loading makes them.</summary>
    private sealed class Rasterised
    {
        private const int Padding = 4;
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Raylib_cs.Image _atlas;
        private int _count, _size;

        public static Rasterised? Make(string path, int size, int[] codepoints)
        {
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            var made = new Rasterised { _size = size, _count = codepoints.Length };
            fixed (byte* file = data)
            fixed (int* wanted = codepoints)
                made._glyphs = Raylib.LoadFontData(file, data.Length, size, wanted, codepoints.Length, FontType.Default);
            if (made._glyphs is null) return null;
            Rectangle* recs = null;
            made._atlas = Raylib.GenImageFontAtlas(made._glyphs, &recs, made._count, size, Padding, 0);
            made._recs = recs;
            // Each glyph's image cut from the atlas, as raylib keeps it for drawing text into images.
            for (int i = 0; i < made._count; i++)
            {
                Raylib.UnloadImage(made._glyphs[i].Image);
                made._glyphs[i].Image = Raylib.ImageFromImage(made._atlas, made._recs[i]);
            }
            return made;
        }

        /// <summary>The font with its atlas uploaded (on the window's thread); the font owns the glyphs from here.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = _size,
                GlyphCount = _count,
                GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(_atlas),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
            return font;
        }

        /// <summary>Releases what was never uploaded.</summary>
        public void Release()
        {
            if (_glyphs is null) return;
            Raylib.UnloadFontData(_glyphs, _count);
            Raylib.MemFree(_recs);
            Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
        }
    }

    private static void Unload(Font font)
    {
        if (font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return;
        // Text queued earlier in this frame may still sample the atlas: draw it before the atlas goes.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadFont(font);
    }

    public float Measure(string text, float pixels, bool bold)
    {
        if (text.Length == 0) return 0f;
        var (font, size) = Get(pixels, bold);
        return Raylib.MeasureTextEx(font, text, size, 0f).X;
    }

    public void Draw(string text, Vector2 topLeft, float pixels, bool bold, Color colour)
    {
        if (text.Length == 0) return;
        var (font, size) = Get(pixels, bold);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, 0f, colour);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var task in _preparing.Values) task.GetAwaiter().GetResult()?.Release();
            _preparing.Clear();
            foreach (var font in _uploaded.Values) Unload(font);
            _uploaded.Clear();
            foreach (var (font, _) in _fonts.Values) Unload(font);
            _fonts.Clear();
        }
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    /// <summary>
    /// The characters the game's texts use: ASCII, Latin-1, Latin Extended-A, Greek and Cyrillic, the
    /// punctuation and symbols of the menus (bullets, dashes, quotes, arrows, the euro sign), and every
    /// character of the language files beside the program, so a translation never shows a missing glyph.
    /// </summary>
    public static int[] Codepoints() => Codepoints(Path.Combine(AppContext.BaseDirectory, Drillborne.Game.LangFile.Folder));

    /// <summary>The fixed set and every character of the files in <paramref name="languageFolder"/>
    /// (a missing folder or an unreadable file adds nothing).</summary>
    public static int[] Codepoints(string languageFolder)
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7e);
        Range(0xa0, 0x17f);
        Range(0x391, 0x3c9);
        Range(0x400, 0x45f);
        Range(0x490, 0x491);
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201a, 0x201c, 0x201d, 0x201e, 0x2022, 0x2026, 0x2030,
            0x2039, 0x203a, 0x20ac, 0x20bd, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221e, 0x2605, 0x2606,
            0x25b2, 0x25b6, 0x25bc, 0x25c0, 0x2713, 0x2715, 0x2764];
        list.AddRange(extra);
        var known = new HashSet<int>(list);
        foreach (var text in LanguageTexts(languageFolder))
            foreach (var rune in text.EnumerateRunes())
                if (!System.Text.Rune.IsControl(rune) && known.Add(rune.Value)) list.Add(rune.Value);
        return list.ToArray();
    }

    private static List<string> LanguageTexts(string folder)
    {
        var texts = new List<string>();
        try
        {
            if (!Directory.Exists(folder)) return texts;
            foreach (var file in Directory.GetFiles(folder))
            {
                try { texts.Add(File.ReadAllText(file)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return texts;
    }
}
