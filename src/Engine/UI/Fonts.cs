namespace GarageIdle.Engine.UI;

/// <summary>
/// Measures a font so texts can be laid out on the engine side. The drawing backend supplies one built from the real
/// font; every size is in pixels of the text's own space.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after drawing <paramref name="c"/>, including any spacing the drawing adds.</summary>
    float GetAdvance(char c, float size, bool bold);
    /// <summary>Distance between the baselines of two lines at line spacing 1.</summary>
    float GetLineHeight(float size);
    /// <summary>Distance from the top of a line to its baseline.</summary>
    float GetAscent(float size);
}

/// <summary>Resolves a text's font name to its metrics.</summary>
public interface IFontProvider
{
    IFontMetrics GetMetrics(string? fontName);
}

/// <summary>
/// Where texts find their font metrics. Headless runs and tests use <see cref="FallbackFontMetrics"/>; the window
/// backend sets <see cref="Provider"/> to the real fonts at start-up. Set while a runtime is current, the provider
/// belongs to that loop only (a test that measures with its own metrics does not change its neighbours' texts);
/// set outside any loop, it is the process default.
/// </summary>
public static class FontProvider
{
    private static IFontProvider _default = new SingleFontProvider(FallbackFontMetrics.Instance);
    private static int _generation;

    public static IFontProvider Provider
    {
        get => Runtime.CurrentOrNull?.FontOverride ?? _default;
        set
        {
            var p = value ?? new SingleFontProvider(FallbackFontMetrics.Instance);
            if (Runtime.CurrentOrNull is { } rt) rt.FontOverride = p;
            else _default = p;
            Interlocked.Increment(ref _generation);
        }
    }

    /// <summary>Changes when any provider changes, so cached text layouts are redone.</summary>
    public static int Generation => Volatile.Read(ref _generation);

    public static IFontMetrics Get(string? fontName) => Provider.GetMetrics(fontName);

    /// <summary>Uses one set of metrics for every font name.</summary>
    public static void Use(IFontMetrics metrics) => Provider = new SingleFontProvider(metrics);

    private sealed class SingleFontProvider : IFontProvider
    {
        private readonly IFontMetrics _m;
        public SingleFontProvider(IFontMetrics m) { _m = m; }
        public IFontMetrics GetMetrics(string? fontName) => _m;
    }
}

/// <summary>
/// Deterministic stand-in metrics of a plain sans-serif face: narrow, normal and wide letters, so wrapping and
/// fitting behave plausibly without the real font.
/// </summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public float GetAdvance(char c, float size, bool bold)
    {
        float em = c switch
        {
            ' ' => 0.28f,
            'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.28f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.36f,
            'm' or 'w' or 'M' or 'W' or '%' or '@' => 0.86f,
            >= 'A' and <= 'Z' => 0.66f,
            >= '0' and <= '9' => 0.56f,
            _ => 0.52f,
        };
        return em * size * (bold ? 1.06f : 1f);
    }

    public float GetLineHeight(float size) => size * 1.2f;
    public float GetAscent(float size) => size * 0.92f;
}
