/*
 * Turns a string with inline markup into a flat list of styled spans. Parse walks the string once,
 * gathering plain characters and handing what stands between angle brackets to TryTag, which
 * either names a style change or rejects it so that it stays as text. Open sizes and colours sit
 * on stacks, and bold and italic are counted, so closing a nested tag restores the outer style.
 * TryValue and TryColor read the part after the equals sign.
 */
using System.Globalization;
using System.Text;

namespace GarageIdle.Engine.UI;

/// <summary>A piece of text in one style, or one inline picture when <see cref="SpriteIndex"/> is 0 or more.</summary>
public readonly struct TextSpan
{
    public readonly string Text;
    /// <summary>
    /// Text spans carry -1. Since 0 is a valid picture, a default(TextSpan) counts as picture 0
    /// with null Text, so build spans through the constructor.
    /// </summary>
    public readonly int SpriteIndex;
    /// <summary>Size as a factor of the text's font size (a "&lt;size=&gt;" tag sets it), so best fit scales it too.</summary>
    public readonly float SizeFactor;
    /// <summary>Colour from a "&lt;color=&gt;" tag; null draws in the text's own colour.</summary>
    public readonly Color? Color;
    public readonly bool Bold, Italic;

    public TextSpan(string text, int spriteIndex, float sizeFactor, Color? color, bool bold, bool italic)
    {
        Text = text; SpriteIndex = spriteIndex; SizeFactor = sizeFactor; Color = color; Bold = bold; Italic = italic;
    }

    public bool IsSprite => SpriteIndex >= 0;
    public override string ToString() => IsSprite ? $"<sprite={SpriteIndex}>" : Text;
}

/// <summary>
/// Splits rich text into styled spans. Known tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]|name&gt;,
/// &lt;size=N|N%&gt; and their closing tags, and &lt;sprite=N&gt; (also &lt;sprite index=N&gt;). Anything else in angle
/// brackets (unknown or malformed tags) stays in the text as written.
/// </summary>
public static class RichText
{
    public static List<TextSpan> Parse(string text, bool richText, float baseSize, bool baseBold = false, bool baseItalic = false)
    {
        var spans = new List<TextSpan>();
        Parse(text, richText, baseSize, baseBold, baseItalic, spans);
        return spans;
    }

    /// <summary>
    /// Clears the caller's list first, so one list can serve many calls; null or empty text leaves
    /// it empty. With richText off the whole text becomes one span, brackets included.
    /// </summary>
    public static void Parse(string text, bool richText, float baseSize, bool baseBold, bool baseItalic, List<TextSpan> spans)
    {
        spans.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!richText) { spans.Add(new TextSpan(text, -1, 1f, null, baseBold, baseItalic)); return; }

        // The last entry of each list is in force. Sizes do not multiply: 50% inside 200% gives
        // 0.5, as each factor is relative to the base size.
        var sizes = new List<float>();
        var colors = new List<Color>();
        // Counters rather than flags: after two opening bold tags and one closing tag the text is
        // still bold.
        int bold = 0, italic = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), -1, sizes.Count > 0 ? sizes[^1] : 1f, colors.Count > 0 ? colors[^1] : null, baseBold || bold > 0, baseItalic || italic > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryTag(tag, baseSize, out var kind, out var value, out var color))
                    {
                        // Style changes split spans; a sprite is a span of its own.
                        Flush();
                        switch (kind)
                        {
                            case Tag.Bold: bold++; break;
                            // A closing tag without an opening one is removed from the text but
                            // changes no style.
                            case Tag.BoldEnd: if (bold > 0) bold--; break;
                            case Tag.Italic: italic++; break;
                            case Tag.ItalicEnd: if (italic > 0) italic--; break;
                            case Tag.Size: sizes.Add(value); break;
                            case Tag.SizeEnd: if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); break;
                            case Tag.Color: colors.Add(color); break;
                            case Tag.ColorEnd: if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                            case Tag.Sprite:
                                spans.Add(new TextSpan("", (int)value, sizes.Count > 0 ? sizes[^1] : 1f, colors.Count > 0 ? colors[^1] : null, baseBold || bold > 0, baseItalic || italic > 0));
                                break;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            // For a rejected tag only the '<' is copied and the scan resumes at the next
            // character, so a bold tag after a stray '<' is still found although both share one
            // closing bracket.
            sb.Append(c);
            i++;
        }
        Flush();
    }

    /// <summary>The text without its recognised tags (inline pictures dropped).</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder();
        foreach (var s in Parse(text, true, 1f)) if (!s.IsSprite) sb.Append(s.Text);
        return sb.ToString();
    }

    private enum Tag { Bold, BoldEnd, Italic, ItalicEnd, Size, SizeEnd, Color, ColorEnd, Sprite }

    /// <summary>
    /// On false the caller ignores the out values and keeps the characters, so a tag with a bad
    /// number or colour shows up as text. For a picture, value carries the index.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, float baseSize, out Tag kind, out float value, out Color color)
    {
        kind = default; value = 0; color = default;
        if (tag.Length == 0) return false;
        if (Eq(tag, "b")) { kind = Tag.Bold; return true; }
        if (Eq(tag, "/b")) { kind = Tag.BoldEnd; return true; }
        if (Eq(tag, "i")) { kind = Tag.Italic; return true; }
        if (Eq(tag, "/i")) { kind = Tag.ItalicEnd; return true; }
        if (Eq(tag, "/size")) { kind = Tag.SizeEnd; return true; }
        if (Eq(tag, "/color")) { kind = Tag.ColorEnd; return true; }
        if (TryValue(tag, "size", out var sv))
        {
            kind = Tag.Size;
            bool percent = sv.EndsWith('%');
            // A percentage is divided by 100, a plain or px number by the base size: with a base
            // of 20, both 150% and 30px give 1.5. The invariant culture keeps the dot as decimal
            // separator on every machine; zero and negative sizes are rejected.
            var num = percent ? sv[..^1] : sv.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? sv[..^2] : sv;
            if (!float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0) return false;
            value = percent ? n / 100f : n / MathF.Max(1e-3f, baseSize);
            return true;
        }
        if (TryValue(tag, "color", out var cv)) { kind = Tag.Color; return TryColor(cv, out color); }
        // With the longer name the first call fails, because "sprite" is not followed directly by
        // '=', and the second one matches.
        if (TryValue(tag, "sprite", out var spv) || TryValue(tag, "sprite index", out spv))
        {
            kind = Tag.Sprite;
            if (!int.TryParse(spv, NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx) || idx < 0) return false;
            value = idx;
            return true;
        }
        return false;
    }

    private static bool Eq(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Ignores case, spaces around '=' and one pair of matching quotes. A longer word such as
    /// sizes=3 fails because '=' must come next; an empty value fails too.
    /// </summary>
    private static bool TryValue(ReadOnlySpan<char> tag, string name, out string value)
    {
        value = "";
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        var v = rest[1..].Trim();
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        value = v.ToString();
        return value.Length > 0;
    }

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["grey"] = Color.gray, ["gray"] = Color.gray,
        ["orange"] = new Color(1f, 0.5f, 0f), ["purple"] = new Color(0.63f, 0.13f, 0.94f),
    };

    /// <summary>
    /// Accepts a known name in any case, or '#' with 3, 4, 6 or 8 hex digits. Color.Hex receives
    /// the checked digits without the '#'.
    /// </summary>
    public static bool TryColor(string s, out Color color)
    {
        color = default;
        if (Named.TryGetValue(s, out color)) return true;
        if (!s.StartsWith('#')) return false;
        var hex = s[1..];
        foreach (var ch in hex) if (!Uri.IsHexDigit(ch)) return false;
        if (hex.Length == 3 || hex.Length == 4)
        {
            var sb = new StringBuilder();
            // Short forms double each digit, so f80 becomes ff8800.
            foreach (var ch in hex) sb.Append(ch).Append(ch);
            hex = sb.ToString();
        }
        if (hex.Length != 6 && hex.Length != 8) return false;
        color = Color.Hex(hex);
        return true;
    }
}
