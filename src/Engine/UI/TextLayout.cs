using System.Numerics;
using System.Text;

namespace GarageIdle.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A run of characters in one style on one line. Position is the top-left of the run's em box in text space:
/// origin at the top-left of the text's rectangle, x right, y down, in canvas units.
/// </summary>
public readonly struct TextGlyphRun
{
    public readonly string Text;
    public readonly Vector2 Position;
    public readonly float FontSize;
    public readonly Color? Color;
    public readonly bool Bold, Italic;
    public readonly float Width;
    public TextGlyphRun(string text, Vector2 position, float fontSize, Color? color, bool bold, bool italic, float width)
    {
        Text = text; Position = position; FontSize = fontSize; Color = color; Bold = bold; Italic = italic; Width = width;
    }
}

/// <summary>An inline picture: index into the text's sprite sheet and its box in text space (top-left origin, y down).</summary>
public readonly struct TextSpriteBox
{
    public readonly int Index;
    public readonly Rect Box;
    public readonly Color? Color;
    public TextSpriteBox(int index, Rect box, Color? color) { Index = index; Box = box; Color = color; }
}

/// <summary>Settings a layout depends on.</summary>
public struct TextSettings
{
    public float fontSize;
    public bool bold, italic;
    public bool richText;
    public float lineSpacing;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public bool bestFit;
    public int bestFitMinSize, bestFitMaxSize;
    public Vector2 extents;
}

/// <summary>The laid-out form of a text: runs and inline pictures placed inside its rectangle.</summary>
public sealed class TextLayoutResult
{
    public readonly List<TextGlyphRun> Runs = new();
    public readonly List<TextSpriteBox> Sprites = new();
    /// <summary>Font size used (best fit may choose one below the text's own).</summary>
    public float FontSize { get; internal set; }
    public int LineCount { get; internal set; }
    /// <summary>Width of the widest line and height of all lines, before truncation.</summary>
    public Vector2 Size { get; internal set; }
    /// <summary>The shown characters, one string per line (inline pictures as U+FFFC), for tests and reports.</summary>
    public readonly List<string> Lines = new();
    public bool Truncated { get; internal set; }
}

/// <summary>Lays out styled spans into lines: word wrapping, alignment, vertical truncation and best-fit sizing.</summary>
public static class TextLayout
{
    private struct Atom
    {
        public char Ch;          // '\0' for a picture
        public int Span;
        public float Advance, Size;
        public bool IsSpace => Ch == ' ' || Ch == '\t';
    }

    private struct Line
    {
        public int Start, End;   // atoms [Start, End)
        public float Width, Height, Ascent;
    }

    [ThreadStatic] private static List<Atom>? _atoms;
    [ThreadStatic] private static List<Line>? _lines;

    public static void Layout(List<TextSpan> spans, in TextSettings s, IFontMetrics metrics, TextLayoutResult result)
    {
        float size = s.fontSize;
        if (s.bestFit)
        {
            int lo = Math.Max(1, s.bestFitMinSize), hi = Math.Max(lo, s.bestFitMaxSize);
            // Largest whole size whose lines fit the rectangle; the minimum when none does.
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(spans, s, metrics, mid)) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
            size = best;
        }
        Build(spans, s, metrics, size, result);
    }

    private static bool Fits(List<TextSpan> spans, in TextSettings s, IFontMetrics m, float size)
    {
        var atoms = _atoms ??= new List<Atom>();
        var lines = _lines ??= new List<Line>();
        MakeAtoms(spans, s, m, size, atoms);
        BreakLines(atoms, s, m, size, lines);
        float h = TotalHeight(lines, s.lineSpacing);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return h <= s.extents.Y + 0.01f && w <= s.extents.X + 0.01f;
    }

    private static void MakeAtoms(List<TextSpan> spans, in TextSettings s, IFontMetrics m, float size, List<Atom> atoms)
    {
        atoms.Clear();
        for (int si = 0; si < spans.Count; si++)
        {
            var sp = spans[si];
            float sz = size * sp.SizeFactor;
            if (sp.IsSprite) { atoms.Add(new Atom { Ch = '\0', Span = si, Advance = sz, Size = sz }); continue; }
            foreach (var ch in sp.Text)
            {
                if (ch == '\r') continue;
                atoms.Add(new Atom { Ch = ch, Span = si, Advance = ch == '\n' ? 0 : m.GetAdvance(ch, sz, sp.Bold), Size = sz });
            }
        }
    }

    private static void BreakLines(List<Atom> atoms, in TextSettings s, IFontMetrics m, float baseSize, List<Line> lines)
    {
        lines.Clear();
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        float maxW = s.extents.X;
        int start = 0;
        float x = 0;
        int lastSpace = -1;
        for (int i = 0; i < atoms.Count; i++)
        {
            var a = atoms[i];
            if (a.Ch == '\n') { lines.Add(Measure(atoms, start, i, m, baseSize)); start = i + 1; x = 0; lastSpace = -1; continue; }
            if (wrap && !a.IsSpace && x + a.Advance > maxW + 0.01f && i > start)
            {
                if (lastSpace >= start)
                {
                    // Break after the last space; the spaces stay at the end of the line and do not count.
                    lines.Add(Measure(atoms, start, lastSpace + 1, m, baseSize));
                    start = lastSpace + 1;
                }
                else
                {
                    lines.Add(Measure(atoms, start, i, m, baseSize));
                    start = i;
                }
                lastSpace = -1;
                x = 0;
                for (int k = start; k < i; k++) x += atoms[k].Advance;
            }
            if (a.IsSpace) lastSpace = i;
            x += a.Advance;
        }
        lines.Add(Measure(atoms, start, atoms.Count, m, baseSize));
    }

    private static Line Measure(List<Atom> atoms, int start, int end, IFontMetrics m, float baseSize)
    {
        int visEnd = end;
        while (visEnd > start && (atoms[visEnd - 1].IsSpace || atoms[visEnd - 1].Ch == '\n')) visEnd--;
        float w = 0, h = 0, asc = 0;
        for (int k = start; k < visEnd; k++) w += atoms[k].Advance;
        for (int k = start; k < end; k++)
        {
            if (atoms[k].Ch == '\n') continue;
            h = MathF.Max(h, m.GetLineHeight(atoms[k].Size));
            asc = MathF.Max(asc, m.GetAscent(atoms[k].Size));
        }
        if (h == 0) { h = m.GetLineHeight(baseSize); asc = m.GetAscent(baseSize); }
        return new Line { Start = start, End = end, Width = w, Height = h, Ascent = asc };
    }

    private static float TotalHeight(List<Line> lines, float spacing)
    {
        float h = 0;
        for (int i = 0; i < lines.Count; i++) h += i == lines.Count - 1 ? lines[i].Height : lines[i].Height * spacing;
        return h;
    }

    private static void Build(List<TextSpan> spans, in TextSettings s, IFontMetrics m, float size, TextLayoutResult r)
    {
        var atoms = _atoms ??= new List<Atom>();
        var lines = _lines ??= new List<Line>();
        MakeAtoms(spans, s, m, size, atoms);
        BreakLines(atoms, s, m, size, lines);
        r.Runs.Clear(); r.Sprites.Clear(); r.Lines.Clear();
        r.FontSize = size;
        float total = TotalHeight(lines, s.lineSpacing);
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, l.Width);
        r.Size = new Vector2(widest, total);

        // Lines that do not fit entirely are dropped when truncating; the first line always shows, so a label set a
        // little too small still reads.
        int shown = lines.Count;
        r.Truncated = false;
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
        {
            float y = 0;
            for (int i = 1; i < lines.Count; i++)
            {
                y += lines[i - 1].Height * s.lineSpacing;
                if (y + lines[i].Height > s.extents.Y + 0.01f) { shown = i; r.Truncated = true; break; }
            }
        }
        r.LineCount = shown;
        float shownHeight = 0;
        for (int i = 0; i < shown; i++) shownHeight += i == shown - 1 ? lines[i].Height : lines[i].Height * s.lineSpacing;

        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float top = row switch { 0 => 0, 1 => (s.extents.Y - shownHeight) * 0.5f, _ => s.extents.Y - shownHeight };
        var sb = new StringBuilder();
        var lineText = new StringBuilder();
        float lineTop = top;
        for (int li = 0; li < shown; li++)
        {
            var line = lines[li];
            float x = col switch { 0 => 0, 1 => (s.extents.X - line.Width) * 0.5f, _ => s.extents.X - line.Width };
            float baseline = lineTop + line.Ascent;
            int runSpan = -1; float runX = 0, runW = 0, runSize = 0;
            sb.Clear(); lineText.Clear();
            void FlushRun()
            {
                if (sb.Length == 0) return;
                var sp = spans[runSpan];
                r.Runs.Add(new TextGlyphRun(sb.ToString(), new Vector2(runX, baseline - m.GetAscent(runSize)), runSize, sp.Color, sp.Bold, sp.Italic, runW));
                sb.Clear();
            }
            for (int k = line.Start; k < line.End; k++)
            {
                var a = atoms[k];
                if (a.Ch == '\n') continue;
                if (a.Ch == '\0')
                {
                    FlushRun();
                    runSpan = -1;
                    var sp = spans[a.Span];
                    // Pictures stand on the baseline and reach the letters' ascent, one em square.
                    float h = a.Size;
                    var box = new Rect(x, baseline - h * 0.8f, a.Advance, h);
                    r.Sprites.Add(new TextSpriteBox(sp.SpriteIndex, box, sp.Color));
                    lineText.Append('\uFFFC');
                    x += a.Advance;
                    continue;
                }
                if (a.Span != runSpan) { FlushRun(); runSpan = a.Span; runX = x; runW = 0; runSize = a.Size; }
                sb.Append(a.Ch);
                lineText.Append(a.Ch);
                runW += a.Advance;
                x += a.Advance;
            }
            FlushRun();
            r.Lines.Add(lineText.ToString().TrimEnd(' ', '\t'));
            lineTop += line.Height * s.lineSpacing;
        }
    }
}
