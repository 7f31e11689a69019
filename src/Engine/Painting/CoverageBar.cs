using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Painting;

/// <summary>
/// Shows how much of the work its counters have seen done: the image's fill amount and a percentage text
/// ("73%"). Several counters add up by texels. Until every counter has counted it shows an empty bar.
/// </summary>
public sealed class CoverageBar : Component
{
    private int _shownPercent = -1;

    /// <summary>The counters shown; the first is the body being worked.</summary>
    public List<ChangeCounter> counters { get; } = new();
    /// <summary>The bar; the image on this object when not set.</summary>
    public Image? fill { get; set; }
    /// <summary>The percentage text, if any.</summary>
    public Text? text { get; set; }
    public string format { get; set; } = "{0}%";

    /// <summary>Share done, 0..1.</summary>
    public float coverage { get { var (done, total) = Texels(); return total == 0 ? 0f : done / (float)total; } }

    private (long done, long total) Texels()
    {
        long total = 0, left = 0;
        foreach (var c in counters)
        {
            if (c == null || !c.counted) return (0, 0);
            total += c.total; left += c.count;
        }
        return (total - left, total);
    }

    protected internal override void Awake() => fill ??= GetComponent<Image>();

    protected internal override void LateUpdate()
    {
        var (done, total) = Texels();
        if (fill != null) fill.fillAmount = total == 0 ? 0f : done / (float)total;
        // Whole percents, rounded down: 100% only once nothing is left.
        int percent = total == 0 ? 0 : (int)(done * 100 / total);
        if (text != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            text.text = string.Format(format, percent);
        }
    }
}
