namespace Zelquin.Ui;

using Raylib_cs;

/// <summary>
/// The half of loading a font that needs no graphics context: the glyphs rasterised and packed into one atlas
/// image, with its mipmaps made on the CPU. It can be made on any thread (the window host makes the fonts while the
/// window opens); <see cref="Upload"/> then turns it into a font on the thread that owns the window, which is only a
/// texture upload. Software GL makes mipmaps of a large atlas very slowly, hence the CPU.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Raylib's padding round each glyph of an atlas, as its own font loader uses.</summary>
    private const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        Count = count;
        Size = size;
    }

    public int Count { get; }

    public int Size { get; }

    /// <summary>Rasterises the first of <paramref name="candidates"/> that exists and loads; null when none does.</summary>
    public static FontAtlas? Rasterize(IEnumerable<string> candidates, int[] codepoints, int size)
    {
        foreach (var path in candidates)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            GlyphInfo* glyphs;
            fixed (byte* file = data)
            fixed (int* points = codepoints)
            {
                glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
            }

            if (glyphs is null)
            {
                continue;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            if (atlas.Data is null || recs is null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                continue;
            }

            // Each glyph's own picture is in the atlas now, and drawing and measuring read only the atlas, the
            // rectangles and the glyphs' offsets and advances: the pictures are let go at once.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }

            Raylib.ImageMipmaps(&atlas);
            return new FontAtlas(glyphs, recs, atlas, codepoints.Length, size);
        }

        return null;
    }

    /// <summary>The font, with its atlas on the GPU; needs the window's thread. The font owns the glyphs afterwards.</summary>
    public Font Upload()
    {
        ObjectDisposedException.ThrowIf(glyphs is null, this);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
        return font;
    }

    /// <summary>Frees what was made but never uploaded.</summary>
    public void Dispose()
    {
        if (glyphs is null)
        {
            return;
        }

        Raylib.UnloadFontData(glyphs, Count);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
    }
}

/// <summary>
/// The label fonts for a <see cref="TextPainter"/> to take: the bold face, which nearly every label wears, being
/// rasterised on a worker thread from the start, and the regular face, which only a few windows' body texts wear,
/// rasterised when the painter asks for it (when the first such text shows, so it stays off the start's path).
/// </summary>
internal sealed class LabelFonts(Task<FontAtlas?> bold, Func<Task<FontAtlas?>> startRegular)
{
    /// <summary>The bold atlas, once made (null when the face is not installed).</summary>
    public FontAtlas? WaitBold() => bold.GetAwaiter().GetResult();

    /// <summary>Starts rasterising the regular face on a worker thread.</summary>
    public Task<FontAtlas?> StartRegular() => startRegular();
}
