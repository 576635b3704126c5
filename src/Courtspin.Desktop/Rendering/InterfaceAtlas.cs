using System.Numerics;
using Raylib_cs;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// The interface's one texture: a white texel for plain panels, the distance fields of both faces
/// of the interface font (Quicksand, shipped in assets/fonts), and every built-in sprite baked at
/// a few sizes by its signed-distance program. One texture is what lets the whole interface go out
/// in one draw. Built at start: the glyph fields on the CPU (<see cref="BuildGlyphs"/>, a few tens
/// of milliseconds), the sprites by the GL into the texture itself.
/// </summary>
internal sealed unsafe class InterfaceAtlas : IDisposable
{
    public const string REGULAR_FILE = "Quicksand-Medium.ttf";
    public const string BOLD_FILE = "Quicksand-Bold.ttf";
    public const int SIZE = 2048;
    /// <summary>The atlas's font size: glyph fields are this many texels a line, read sharp from a third of it to twice it.</summary>
    public const int FONT_SIZE = 64;
    public const float SPREAD = 8;
    /// <summary>Glyphs are rasterised at this many times the atlas size and their fields shrunk from there.</summary>
    private const int SUPERSAMPLE = 3;
    private const int WHITE = 4;

    private readonly RenderTexture2D _target;

    public InterfaceAtlasLayout Layout { get; }
    /// <summary>False when the font files were missing: text is then left out (the caller warns).</summary>
    public bool FontLoaded { get; }
    public Texture2D Texture => _target.Texture;

    public InterfaceAtlas(string fontsFolder)
    {
        var glyphs = BuildGlyphs(fontsFolder);
        FontLoaded = glyphs.Loaded;
        Layout = MakeLayout(glyphs, out var icons);

        _target = Raylib.LoadRenderTexture(SIZE, SIZE);
        BakeIcons(icons);
        // The glyph band (with the white texels in its corner) goes in above the sprites.
        fixed (byte* p = glyphs.Pixels)
            Raylib.UpdateTextureRec(_target.Texture, new Rectangle(0, 0, SIZE, glyphs.Rows), p);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
    }

    /// <summary>What the atlas will hold and where, without making it (no GL: for tests).</summary>
    internal static InterfaceAtlasLayout BuildLayout(string fontsFolder) => MakeLayout(BuildGlyphs(fontsFolder), out _);

    private static InterfaceAtlasLayout MakeLayout(GlyphBand glyphs, out IconSlot[] icons)
    {
        icons = LayOutIcons(glyphs.Rows, out int iconRows);
        if (glyphs.Rows + iconRows > SIZE) throw new InvalidOperationException("The interface atlas is too small for its glyphs and sprites.");
        return new InterfaceAtlasLayout
        {
            Regular = glyphs.Regular, Bold = glyphs.Bold, FontSize = FONT_SIZE, Spread = SPREAD,
            WhiteUv = new Vector2(WHITE / 2f / SIZE, WHITE / 2f / SIZE),
            Icons = icons.Select(i => i.Entry).ToArray(),
        };
    }

    /// <summary>The glyph band of the atlas: both faces' fields (RGB white, distance in alpha), rows from the top.</summary>
    internal sealed record GlyphBand(GlyphFace Regular, GlyphFace Bold, byte[] Pixels, int Rows, bool Loaded);

    /// <summary>
    /// Rasterises both faces, makes their distance fields and packs them in rows of the atlas's
    /// width, after a white block at the top-left corner. No GL: tests build it headless.
    /// </summary>
    internal static GlyphBand BuildGlyphs(string fontsFolder)
    {
        var codepoints = Codepoints();
        var regular = Rasterise(Path.Combine(fontsFolder, REGULAR_FILE), codepoints);
        var bold = Rasterise(Path.Combine(fontsFolder, BOLD_FILE), codepoints);
        var tiles = regular.Concat(bold).ToArray();
        Parallel.For(0, tiles.Length, i => tiles[i].MakeField());

        // Shelf packing, tallest first, after the white block.
        var order = Enumerable.Range(0, tiles.Length).OrderByDescending(i => tiles[i].TileHeight).ToArray();
        int x = WHITE + 1, y = 0, shelf = WHITE + 1;
        foreach (int i in order)
        {
            var t = tiles[i];
            if (x + t.TileWidth > SIZE) { x = 0; y += shelf; shelf = 0; }
            t.AtlasX = x; t.AtlasY = y;
            x += t.TileWidth;
            shelf = Math.Max(shelf, t.TileHeight);
        }
        int rows = y + shelf;
        var pixels = new byte[SIZE * rows * 4];
        for (int p = 0; p < SIZE * rows; p++) { pixels[p * 4] = 255; pixels[p * 4 + 1] = 255; pixels[p * 4 + 2] = 255; }
        for (int wy = 0; wy < WHITE; wy++)
            for (int wx = 0; wx < WHITE; wx++) pixels[(wy * SIZE + wx) * 4 + 3] = 255;
        var faces = new[] { new GlyphFace(), new GlyphFace() };
        for (int i = 0; i < tiles.Length; i++)
        {
            var t = tiles[i];
            for (int ty = 0; ty < t.TileHeight; ty++)
                for (int tx = 0; tx < t.TileWidth; tx++)
                    pixels[((t.AtlasY + ty) * SIZE + t.AtlasX + tx) * 4 + 3] = t.Field![ty * t.TileWidth + tx];
            float pad = SPREAD + 1;
            faces[i < regular.Length ? 0 : 1].Add(t.Codepoint, new GlyphEntry
            {
                Advance = t.Advance,
                Left = t.OffsetX - pad, Top = t.OffsetY - pad,
                Width = t.TileWidth, Height = t.TileHeight,
                UvTopLeft = new Vector2(t.AtlasX / (float)SIZE, t.AtlasY / (float)SIZE),
                UvBottomRight = new Vector2((t.AtlasX + t.TileWidth) / (float)SIZE, (t.AtlasY + t.TileHeight) / (float)SIZE),
            });
        }
        return new GlyphBand(faces[0], faces[1], pixels, rows, regular.Length > 0 && bold.Length > 0);
    }

    private sealed class GlyphTile
    {
        public int Codepoint;
        public float Advance, OffsetX, OffsetY;
        public byte[] Coverage = [];
        public int Width, Height;
        public byte[]? Field;
        public int TileWidth, TileHeight, AtlasX, AtlasY;

        public void MakeField()
        {
            int pad = (int)SPREAD + 1;
            Field = GlyphSdf.Build(Coverage, Width, Height, SUPERSAMPLE, pad, SPREAD, out TileWidth, out TileHeight);
        }
    }

    private static GlyphTile[] Rasterise(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return [];
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, FONT_SIZE * SUPERSAMPLE, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return [];
        var tiles = new GlyphTile[codepoints.Length];
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var img = g.Image;
                var tile = new GlyphTile
                {
                    Codepoint = g.Value,
                    Advance = (g.AdvanceX != 0 ? g.AdvanceX : img.Width) / (float)SUPERSAMPLE,
                    OffsetX = g.OffsetX / (float)SUPERSAMPLE,
                    OffsetY = g.OffsetY / (float)SUPERSAMPLE,
                };
                if (g.Value != ' ' && img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale)
                {
                    tile.Width = img.Width; tile.Height = img.Height;
                    tile.Coverage = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height).ToArray();
                }
                tiles[i] = tile;
            }
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        return tiles;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2026, 0x2022, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    // ---- sprites -------------------------------------------------------------------------------

    private readonly record struct IconSlot(int Sprite, int Texels, int X, int Row, IconEntry Entry);

    /// <summary>Every sprite at every size in rows below the glyphs (texture rows count from the top of the band).</summary>
    private static IconSlot[] LayOutIcons(int top, out int rows)
    {
        var sizes = InterfaceAtlasLayout.ICON_SIZES;
        var slots = new IconSlot[InterfaceSprites.COUNT * sizes.Length];
        int x = 0, y = top, shelf = 0;
        // Largest first so the shelves stay full.
        for (int level = sizes.Length - 1; level >= 0; level--)
        {
            int n = sizes[level], cell = n + 2;
            for (int sprite = 0; sprite < InterfaceSprites.COUNT; sprite++)
            {
                if (x + cell > SIZE) { x = 0; y += shelf; shelf = 0; }
                int tx = x + 1, ty = y + 1;
                // Baked by drawing into the texture, which stores rows bottom-up: the sprite's top is
                // at the higher texture row.
                var entry = new IconEntry
                {
                    Texels = n,
                    UvTopLeft = new Vector2(tx / (float)SIZE, (ty + n) / (float)SIZE),
                    UvBottomRight = new Vector2((tx + n) / (float)SIZE, ty / (float)SIZE),
                };
                slots[sprite * sizes.Length + level] = new IconSlot(sprite, n, tx, ty, entry);
                x += cell;
                shelf = Math.Max(shelf, cell);
            }
        }
        rows = y + shelf - top;
        return slots;
    }

    private void BakeIcons(IconSlot[] slots)
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        for (int sprite = 0; sprite < InterfaceSprites.COUNT; sprite++)
        {
            if (!InterfaceSprites.IsBaked(sprite)) continue;
            var fs = Shaders.UI_FS.Replace("#version 330", $"#version 330\n#define SPRITE {sprite}\n#define FILL 0");
            var shader = Raylib.LoadShaderFromMemory(null, fs);
            if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("An interface sprite shader did not compile.");
            int locSize = Raylib.GetShaderLocation(shader, "size"), locPad = Raylib.GetShaderLocation(shader, "pad");
            int locFill = Raylib.GetShaderLocation(shader, "fillColor"), locAmount = Raylib.GetShaderLocation(shader, "fillAmount");
            foreach (var slot in slots)
            {
                if (slot.Sprite != sprite) continue;
                // The shape's square is the tile shrunk to ±1 of its half side; the rest is margin.
                float size = slot.Texels / InterfaceAtlasLayout.ICON_EXTENT;
                float pad = (slot.Texels - size) / 2;
                Raylib.BeginShaderMode(shader);
                Raylib.SetShaderValue(shader, locSize, new Vector2(size, size), ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(shader, locPad, pad, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, locFill, Vector4.One, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, locAmount, 1f, ShaderUniformDataType.Float);
                // Texture row r is drawn at y = SIZE − r − 1 in the target's top-left coordinates.
                float y = SIZE - slot.Row - slot.Texels;
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(slot.X, y);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(slot.X, y + slot.Texels);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(slot.X + slot.Texels, y + slot.Texels);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(slot.X + slot.Texels, y);
                Rlgl.End();
                Rlgl.SetTexture(0);
                Raylib.EndShaderMode();
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadShader(shader);
        }
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    public void Dispose() => Raylib.UnloadRenderTexture(_target);
}
