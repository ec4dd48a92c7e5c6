/*
 * Turns parsed rich text into positioned glyph runs and sprites, measured in pixels. Build is the
 * way in: it gathers characters and sprites into words, which ShapeInto, ShapeRuns, ShapeOne and
 * AddSprite fill with pieces, then puts the words on lines and last gives each line its baseline
 * and offset. The steps depend on this order, since a word needs its width before it can be
 * wrapped and the total height must be known before lines are aligned vertically. A piece's X
 * counts from the start of its line, while a line's X and Baseline count from the top left of the
 * box.
 */
using System.Globalization;
using Kestova.Engine.Rendering;
using SkiaSharp;

namespace Kestova.Engine.Text;

/// <summary>
/// Lays out rich text in pixels: styled runs are shaped per word with HarfBuzz (one face per run,
/// falling back per character), words are placed greedily on lines, lines are aligned in the box.
/// </summary>
internal sealed class TextLayout
{
    public List<Line> Lines { get; } = new();

    public float ContentWidth { get; private set; }

    public float ContentHeight { get; private set; }

    public float BaseSize { get; private set; }

    /// <summary>
    /// Starts at BaseSize and only grows, so a label whose tags all shrink the text still reports
    /// BaseSize.
    /// </summary>
    public float MaxSize { get; private set; }

    /// <summary>
    /// Counts glyphs with id 0, which the shaper gives for characters the face lacks. Whitespace
    /// split off the end of a chunk counts neither here nor in GlyphCount.
    /// </summary>
    public int MissingGlyphs { get; private set; }

    public int GlyphCount { get; private set; }

    /// <summary>The widest single word, in pixels (what no line break can make narrower).</summary>
    public float WidestWord { get; private set; }

    /// <summary>
    /// ShapeOne sets Face and the glyph arrays; AddSprite sets Sprite and leaves Face null and the
    /// arrays empty.
    /// </summary>
    internal sealed class Piece
    {
        public Font.Face? Face;
        public float Size;
        /// <summary>
        /// Shared with the face's cache of shaped runs, as Positions is, so neither array may be
        /// changed in place.
        /// </summary>
        public ushort[] Glyphs = [];
        public SKPoint[] Positions = [];
        public Texture? Sprite;
        public float Width;
        public float Ascent;
        public float Descent;
        public Color? Color;
        public bool IsSpace;
        public float X; // set when placed
    }

    internal sealed class Line
    {
        public List<Piece> Pieces { get; } = new();
        public float Width;
        public float Ascent;
        public float Descent;
        public float X;
        public float Baseline;
        public float Height;
    }

    /// <summary>
    /// Pieces that stay together on one line. Width includes the trailing space, so the next word
    /// starts after it; TrailingSpace is taken off again when testing whether the word fits.
    /// </summary>
    private sealed class Word
    {
        public List<Piece> Pieces { get; } = new();
        public float Width;
        public float TrailingSpace;
    }

    /// <summary>Lays the text out at <paramref name="scale"/> times its sizes, all in pixels.</summary>
    public static TextLayout Build(List<RichItem> items, TextSettings s, float scale, float boxWidth, float boxHeight)
    {
        var layout = new TextLayout();
        Font font = s.Font ?? FontLibrary.Default;
        float ppu = s.PixelsPerUnit;
        // With FontSize 20, scale 0.5 and 2 pixels per unit, this is 20 pixels.
        float baseSize = s.FontSize * scale * ppu;
        layout.BaseSize = baseSize;
        layout.MaxSize = baseSize;
        float maxWidth = s.Wrap && boxWidth > 0 ? boxWidth : float.PositiveInfinity;

        // 1. Words: break opportunities after spaces and around CJK characters; a word may span styles.
        var words = new List<Word?>(); // null marks a forced line break
        var word = new Word();
        var chunk = new System.Text.StringBuilder();
        RichStyle chunkStyle = RichStyle.Plain;
        int prev = -1;

        // Shapes the pending characters into the current word without ending it, so "<b>bo</b>ld"
        // becomes one word of two pieces.
        void FlushChunk()
        {
            if (chunk.Length == 0)
            {
                return;
            }

            layout.ShapeInto(word, chunk.ToString(), chunkStyle, font, s, scale * ppu, baseSize);
            chunk.Clear();
        }

        void CloseWord()
        {
            // Must come before the word is replaced, because the pending characters belong to the
            // word being closed.
            FlushChunk();
            if (word.Pieces.Count > 0)
            {
                words.Add(word);
            }

            word = new Word();
        }

        foreach (RichItem item in items)
        {
            switch (item.Kind)
            {
                case RichItemKind.LineBreak:
                    CloseWord();
                    words.Add(null);
                    // No character precedes the next one on its new line, so no break is looked
                    // for there.
                    prev = -1;
                    break;
                case RichItemKind.Sprite:
                    if (prev >= 0 && IsSpace(prev))
                    {
                        CloseWord();
                    }

                    FlushChunk();
                    layout.AddSprite(word, item, font, s, scale * ppu, baseSize);
                    // Makes the sprite count as a Latin letter: letters and spaces after it stay
                    // attached, while a CJK character may start a new word.
                    prev = 'x';
                    break;
                default:
                    if (chunk.Length > 0 && chunkStyle != item.Style)
                    {
                        FlushChunk();
                    }

                    chunkStyle = item.Style;
                    string text = item.Value;
                    for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                    {
                        int cp = char.ConvertToUtf32(text, i);
                        if (prev >= 0 && CanBreakBetween(prev, cp))
                        {
                            CloseWord();
                            chunkStyle = item.Style;
                        }

                        chunk.Append(text[i]);
                        // A character outside the basic plane takes two chars, and both must reach
                        // the shaper together.
                        if (cp > 0xFFFF)
                        {
                            chunk.Append(text[i + 1]);
                        }

                        prev = cp;
                    }

                    break;
            }
        }

        CloseWord();

        // 2. Lines.
        var line = new Line();
        float lineWidthWithSpace = 0;

        void EndLine()
        {
            layout.FinishLine(line, font, s, baseSize);
            layout.Lines.Add(line);
            line = new Line();
            lineWidthWithSpace = 0;
        }

        foreach (Word? w in words)
        {
            if (w == null)
            {
                EndLine();
                continue;
            }

            layout.WidestWord = Math.Max(layout.WidestWord, w.Width - w.TrailingSpace);

            // The trailing space may hang over the edge: with a maximum of 100, 60 already used
            // and a word of 45 that includes a space of 5, 60 + 45 - 5 = 100 still fits. A word
            // wider than the box goes on a line of its own and overflows, and the check for pieces
            // keeps an empty line from appearing before it.
            if (line.Pieces.Count > 0 && lineWidthWithSpace + w.Width - w.TrailingSpace > maxWidth + 0.01f)
            {
                EndLine();
            }

            foreach (Piece p in w.Pieces)
            {
                p.X = lineWidthWithSpace;
                lineWidthWithSpace += p.Width;
                line.Pieces.Add(p);
            }
        }

        // Empty text still gives one line, and text ending in a break gives an empty last line, so
        // "a\n" has two.
        if (line.Pieces.Count > 0 || layout.Lines.Count == 0 || (words.Count > 0 && words[^1] == null))
        {
            EndLine();
        }

        // 3. Vertical placement and alignment.
        float total = 0;
        float widest = 0;
        foreach (Line l in layout.Lines)
        {
            total += l.Height;
            widest = Math.Max(widest, l.Width);
        }

        layout.ContentWidth = widest;
        layout.ContentHeight = total;
        // Without a box width the widest line serves as the box, so shorter lines still centre or
        // align right against it.
        float boxW = boxWidth > 0 ? boxWidth : widest;
        float boxH = boxHeight > 0 ? boxHeight : total;
        // Content taller than the box gives a negative start: Middle overflows at both ends,
        // Bottom at the top.
        float y = s.VerticalAlignment switch
        {
            VerticalTextAlignment.Middle => (boxH - total) / 2f,
            VerticalTextAlignment.Bottom => boxH - total,
            _ => 0f,
        };
        foreach (Line l in layout.Lines)
        {
            // Line spacing is shared equally above and below the letters: ascent 20, descent 5 and
            // spacing 1.2 give a height of 30, so the baseline lies 2.5 + 20 = 22.5 below the
            // line's top.
            l.Baseline = y + ((l.Height - (l.Ascent + l.Descent)) / 2f) + l.Ascent;
            l.X = s.HorizontalAlignment switch
            {
                HorizontalTextAlignment.Center => (boxW - l.Width) / 2f,
                HorizontalTextAlignment.Right => boxW - l.Width,
                _ => 0f,
            };
            y += l.Height;
        }

        return layout;
    }

    /// <summary>
    /// A box side of zero or less sets no limit; half a pixel of overflow is accepted.
    /// </summary>
    public bool Fits(float boxWidth, float boxHeight)
        => (boxWidth <= 0 || ContentWidth <= boxWidth + 0.5f) && (boxHeight <= 0 || ContentHeight <= boxHeight + 0.5f);

    private void FinishLine(Line line, Font font, TextSettings s, float baseSize)
    {
        // The line's width leaves out the spaces at its end.
        float width = 0;
        foreach (Piece p in line.Pieces)
        {
            if (!p.IsSpace)
            {
                // X already includes the spaces between words, so the last piece that is not a
                // space gives the whole width.
                width = p.X + p.Width;
            }

            line.Ascent = Math.Max(line.Ascent, p.Ascent);
            line.Descent = Math.Max(line.Descent, p.Descent);
        }

        // A line without pieces takes its height from the regular face at the base size, so blank
        // lines keep their room.
        if (line.Ascent + line.Descent <= 0)
        {
            Font.Face face = font.GetFace(false, false);
            SKFontMetrics m = face.FontAt(baseSize).Metrics;
            // Skia's ascent is negative upwards, hence the sign. BodyShift moves the baseline
            // within the line box: what the ascent gains the descent loses, unless the descent
            // stops at zero.
            line.Ascent = -m.Ascent + (face.BodyShift * baseSize);
            line.Descent = Math.Max(0f, m.Descent - (face.BodyShift * baseSize));
        }

        line.Width = width;
        line.Height = (line.Ascent + line.Descent) * s.LineSpacing;
    }

    private void AddSprite(Word word, RichItem item, Font font, TextSettings s, float unitScale, float baseSize)
    {
        Texture? texture = InlineSprites.Find(item.Value);
        // An unknown sprite adds no piece and takes no width.
        if (texture == null || texture.Height == 0)
        {
            return;
        }

        float size = ResolveSize(item.Style, s, unitScale, baseSize);
        Font.Face face = font.GetFace(false, false);
        SKFontMetrics m = face.FontAt(size).Metrics;
        float height = size;
        float shift = face.BodyShift * size;
        // The sprite is as tall as the text size and keeps its proportions: a 64 by 32 texture at
        // size 20 is 40 wide. Ascent and descent together come to at least its height, so the line
        // makes room for it.
        var piece = new Piece
        {
            Sprite = texture,
            Size = height,
            Width = height * texture.Width / texture.Height,
            Ascent = Math.Max(-m.Ascent + shift, height * 0.85f),
            Descent = Math.Max(m.Descent - shift, height * 0.15f),
        };
        word.Pieces.Add(piece);
        word.Width += piece.Width;
        word.TrailingSpace = 0;
        MaxSize = Math.Max(MaxSize, size);
    }

    /// <summary>
    /// Both kinds of size follow the layout's scale. With a base size of 20 and a unit scale of 1,
    /// a size tag of 30 gives 30 pixels and one of 50% gives 10.
    /// </summary>
    private static float ResolveSize(RichStyle style, TextSettings s, float unitScale, float baseSize)
        => style.Size is float abs ? abs * unitScale : baseSize * style.SizeScale;

    private void ShapeInto(Word word, string text, RichStyle style, Font font, TextSettings s, float unitScale, float baseSize)
    {
        float size = ResolveSize(style, s, unitScale, baseSize);
        MaxSize = Math.Max(MaxSize, size);

        // Split off trailing spaces so a line can end without them.
        int end = text.Length;
        while (end > 0 && char.IsWhiteSpace(text[end - 1]))
        {
            end--;
        }

        if (end > 0)
        {
            ShapeRuns(word, text[..end], style, font, size, isSpace: false);
        }

        if (end < text.Length)
        {
            float before = word.Width;
            ShapeRuns(word, text[end..], style, font, size, isSpace: true);
            word.TrailingSpace = word.Width - before;
        }
        else
        {
            // The word now ends in visible text, so a space measured earlier no longer counts as
            // trailing.
            word.TrailingSpace = 0;
        }
    }

    private void ShapeRuns(Word word, string text, RichStyle style, Font font, float size, bool isSpace)
    {
        // Cut the text where the face that draws it changes.
        int start = 0;
        Font.Face? current = null;
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            int cp = char.ConvertToUtf32(text, i);
            // A combining mark or joiner stays with the face of the character before it, since a
            // cut there would shape the mark apart from its base.
            Font.Face? face = IsCombining(cp) && current != null ? current : font.FaceFor(cp, style.Bold, style.Italic);
            // When no font has the character, the label's own face draws it and the glyph is
            // counted as missing.
            face ??= font.GetFace(style.Bold, style.Italic);
            // Comparing references is enough, because Font and FontLibrary keep their faces and
            // hand out the same object again.
            if (current != null && face != current)
            {
                ShapeOne(word, text[start..i], current, style, size, isSpace);
                start = i;
            }

            current = face;
        }

        if (current != null)
        {
            ShapeOne(word, text[start..], current, style, size, isSpace);
        }
    }

    private void ShapeOne(Word word, string text, Font.Face face, RichStyle style, float size, bool isSpace)
    {
        Font.Shaped shaped = face.Shape(text, size);
        var piece = new Piece
        {
            Face = face,
            Size = size,
            Glyphs = shaped.Glyphs,
            Positions = shaped.Positions,
            Width = shaped.Width,
            Ascent = shaped.Ascent + (face.BodyShift * size),
            Descent = Math.Max(0f, shaped.Descent - (face.BodyShift * size)),
            Color = style.Color,
            IsSpace = isSpace,
        };
        if (!isSpace)
        {
            MissingGlyphs += shaped.Missing;
            GlyphCount += shaped.Glyphs.Length;
        }

        word.Pieces.Add(piece);
        word.Width += piece.Width;
    }

    // A space a line may break at; the no-break ones (which group the thousands of a price in French or Russian) hold.
    private static bool IsSpace(int cp) => cp < 0x10000 && char.IsWhiteSpace((char)cp) && cp is not (0x00A0 or 0x2007 or 0x202F);

    private static bool IsCombining(int cp)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            || cp is 0x200C or 0x200D;
    }

    /// <summary>
    /// Hangul syllables lie outside these ranges, so Korean text wraps at its spaces.
    /// </summary>
    private static bool IsBreakAnywhere(int cp)
        => cp is (>= 0x2E80 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x2FFFF);

    private const string NoBreakBefore = "、。，．・：；？！）」』】〕〉》ー々〜ゝゞぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!),.:;?]}%";
    private const string NoBreakAfter = "（「『【〔〈《([{";

    /// <summary>
    /// Tells whether a line may break between two neighbouring characters. Spaces stay with the
    /// word before them, and a break after a space is allowed whatever follows. Otherwise one of
    /// the two must be in the break-anywhere ranges: "A国" may split, "AB" may not, and "国、" is held
    /// by the punctuation list.
    /// </summary>
    internal static bool CanBreakBetween(int a, int b)
    {
        if (IsSpace(b))
        {
            return false;
        }

        if (IsSpace(a))
        {
            return true;
        }

        if (!IsBreakAnywhere(a) && !IsBreakAnywhere(b))
        {
            return false;
        }

        // The range check keeps the cast from cutting off high bits: 0x20021 would otherwise be
        // taken for '!' (0x21).
        if (b < 0x10000 && NoBreakBefore.Contains((char)b))
        {
            return false;
        }

        return !(a < 0x10000 && NoBreakAfter.Contains((char)a));
    }
}
