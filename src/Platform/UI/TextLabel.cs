/*
 * Breaks a string into lines that fit the rect and draws them glyph by glyph. Changes that affect
 * measuring go through Changed, which loads glyphs, drops the cached lines and requests a layout.
 * EnsureLines rebuilds the lines only when next asked, so PreferredHeight, LineCount and OnDraw
 * call it before reading them. Advance is the one source of character widths, which keeps
 * measuring, breaking and drawing in agreement.
 */
using System.Numerics;
using System.Text;
using Vantor.Corvale.Platform.Rendering;
using Vantor.Corvale.Platform.Serialization;
using Vantor.Corvale.Platform.UI.Layout;

namespace Vantor.Corvale.Platform.UI;

/// <summary>
/// A text label in a TrueType font: size in canvas units, nine-way alignment, word wrapping at the rect's width
/// (CJK characters break anywhere). Setting the text loads the glyphs it needs and marks the layout dirty.
/// Without a font, measuring assumes half the size per character.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutElement
{
    /// <summary>Closing punctuation a line must not start with.</summary>
    private const string NoLineStart = "，。、！？；：）」』》〉】,.!?;:)";

    [Authored] private string text = string.Empty;
    [Authored] private Font? font;
    [Authored] private int fontSize = 14;
    [Authored] private TextAnchor alignment;
    [Authored] private bool wrap = true;
    [Authored] private float lineSpacing = 1f;
    private readonly List<TextLine> lines = [];
    /// <summary>
    /// The rect width that "lines" was broken for. NaN marks the lines as stale, because it
    /// compares unequal to any width, itself included.
    /// </summary>
    private float linesWidth = float.NaN;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value == text)
            {
                return;
            }

            text = value;
            Changed();
        }
    }

    public Font? Font
    {
        get => font;
        set
        {
            if (font == value)
            {
                return;
            }

            font = value;
            Changed();
        }
    }

    public int FontSize
    {
        get => fontSize;
        set
        {
            // Clamped before the comparison, so setting 5000 on a label already at 1000 changes
            // nothing.
            value = Math.Clamp(value, 1, 1000);
            if (fontSize == value)
            {
                return;
            }

            fontSize = value;
            Changed();
        }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        // Only OnDraw reads the alignment, and it shifts finished lines, so neither the line cache
        // nor the layout needs to be dropped.
        set => alignment = value;
    }

    public bool Wrap
    {
        get => wrap;
        set
        {
            if (wrap == value)
            {
                return;
            }

            wrap = value;
            Changed();
        }
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            // A negative spacing becomes 0 and a non-finite one 1, which keeps LineHeight finite
            // and not negative.
            lineSpacing = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
            Changed();
        }
    }

    public float LineHeight => fontSize * lineSpacing;

    public float MinWidth => 0f;

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var widest = 0f;
            var start = 0;
            // Runs one step past the last character so that the final line, which has no newline
            // after it, is measured too.
            for (var i = 0; i <= text.Length; i++)
            {
                if (i == text.Length || text[i] == '\n')
                {
                    widest = MathF.Max(widest, Measure(start, i - start));
                    start = i + 1;
                }
            }

            return widest;
        }
    }

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    /// <summary>The height of the lines at the rect's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLines();
            // An empty text still counts as one line, so its preferred height is one LineHeight
            // and not 0.
            return lines.Count * LineHeight;
        }
    }

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    internal int LineCount
    {
        get
        {
            EnsureLines();
            return lines.Count;
        }
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected override void OnEnabled()
    {
        // Text and font held in the fields without passing through a setter have not run Changed,
        // so its glyph loading and cache reset are repeated here.
        font?.EnsureGlyphs(text);
        linesWidth = float.NaN;
        base.OnEnabled();
    }

    protected override void OnDimensionsChanged() => linesWidth = float.NaN;

    protected override void OnDraw(in DrawContext context)
    {
        var renderer = context.Renderer;
        var alpha = context.Alpha;
        EnsureLines();
        var local = RectTransform.Rect;
        var screen = ToScreen(local);
        // Converts canvas units to screen units. Lines are laid out in canvas units and scaled
        // only when drawn; a rect without width uses 1 to avoid dividing by zero.
        var scale = local.Width > 0 ? screen.Width / local.Width : 1f;
        var color = DrawColor(alpha);
        // The alignment number encodes a three by three grid: 5 gives column 2 and row 1. Half the
        // column or row number is the share of free space placed before the text, so column 2 is
        // flush right and row 1 is centred.
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var blockHeight = lines.Count * LineHeight;
        // Negative when the block is taller than the rect: row 1, height 20 and a block of 28 give
        // -4, so the text overflows equally at both ends.
        var y = row * 0.5f * (local.Height - blockHeight);
        var size = fontSize * scale;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var x = column * 0.5f * (local.Width - line.Width);
            foreach (var rune in text.AsSpan(line.Start, line.Length).EnumerateRunes())
            {
                var cp = rune.Value;
                // Spaces and control characters draw nothing but still move x forward below.
                if (cp > 32)
                {
                    renderer.DrawGlyph(font, cp, new Vector2(screen.X + (x * scale), screen.Y + (y * scale)), size, color);
                }

                x += Advance(cp);
            }

            y += LineHeight;
        }
    }

    private void Changed()
    {
        font?.EnsureGlyphs(text);
        linesWidth = float.NaN;
        SetLayoutDirty();
    }

    /// <summary>
    /// A tab is as wide as four spaces. Without a font at size 14 a character takes 7 units and a
    /// tab 28.
    /// </summary>
    private float Advance(int cp) => cp == '\t' ? Advance(' ') * 4 : font?.Advance(cp, fontSize) ?? fontSize * 0.5f;

    private float Measure(int start, int length)
    {
        var w = 0f;
        // Goes by runes, not chars, so a surrogate pair is measured as one character.
        foreach (var rune in text.AsSpan(start, length).EnumerateRunes())
        {
            w += Advance(rune.Value);
        }

        return w;
    }

    /// <summary>
    /// Fills "lines" greedily in one pass, stepping back to the last break point on overflow.
    /// Example without a font: size 10 makes each character 5 wide, and "ab cdef" in a width of 25
    /// overflows at "e"; the line ends before the space as "ab", width 10, and scanning resumes at
    /// "c", giving "cdef", width 20.
    /// </summary>
    private void EnsureLines()
    {
        // Without a RectTransform the width is infinite, so only newlines end a line.
        var width = Transform is RectTransform rt ? rt.Rect.Width : float.PositiveInfinity;
        if (width == linesWidth)
        {
            return;
        }

        linesWidth = width;
        lines.Clear();
        var max = wrap ? width : float.PositiveInfinity;
        var lineStart = 0;
        var lineWidth = 0f;
        var breakAt = -1; // index after which the line may end
        var widthAtBreak = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                i++;
                lineStart = i;
                lineWidth = 0f;
                breakAt = -1;
                continue;
            }

            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            var advance = Advance(rune.Value);
            // A character from 0x2E80 up allows a break after it unless the next one is in
            // NoLineStart, which keeps closing punctuation on the same line.
            var breakable = rune.Value == ' ' || (rune.Value >= 0x2E80 && !(i + used < text.Length && NoLineStart.Contains(text[i + used])));
            // Needing i > lineStart leaves at least one character on a line, so a rect narrower
            // than a glyph cannot stall the loop. A space never overflows; it may hang past the
            // edge.
            if (lineWidth + advance > max && i > lineStart && rune.Value != ' ')
            {
                // A space at the very start of a line records breakAt equal to lineStart; using it
                // would add an empty line.
                if (breakAt > lineStart)
                {
                    lines.Add(new TextLine(lineStart, breakAt - lineStart, widthAtBreak));
                    i = breakAt;
                }
                else
                {
                    // No break point on this line, so the word is cut where it overflows: seven
                    // letters of 5 units in a width of 25 split into five and two.
                    lines.Add(new TextLine(lineStart, i - lineStart, lineWidth));
                }

                // Drops the spaces at a wrap so the next line starts flush. Spaces after a newline
                // are kept.
                while (i < text.Length && text[i] == ' ')
                {
                    i++;
                }

                lineStart = i;
                lineWidth = 0f;
                breakAt = -1;
                continue;
            }

            if (breakable)
            {
                // a space ends the line before itself; a CJK character may end the line after itself
                breakAt = rune.Value == ' ' ? i : i + used;
                widthAtBreak = rune.Value == ' ' ? lineWidth : lineWidth + advance;
            }

            lineWidth += advance;
            i += used;
        }

        // Adds the last line. Empty text gets one empty line, and a trailing newline opens
        // another, so "a\n" has two.
        if (lineStart < text.Length || lines.Count == 0 || text.EndsWith('\n'))
        {
            lines.Add(new TextLine(lineStart, text.Length - lineStart, lineWidth));
        }
    }
}
