/*
 * Computes sizes and positions for a tree of interface elements, one axis at a time.
 * LayoutSystem.Run first has each enabled group gather its children's minimum, preferred and
 * flexible sizes, deepest elements first, then walks back from the root so that fitters resize
 * their own element and groups place their children. Groups keep the gathered totals in fields and
 * report them through ILayoutElement, which is how LayoutUtility passes a nested group's needs up
 * to its parent. SetLayout relies on the totals from CalculateLayoutInput for the same axis, so
 * that call must come first. Property setters report to HierarchyStamp, whose counters let a
 * cached run return early when nothing has changed.
 */
using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>Sizes an element reports to layout groups and fitters; −1 means "no opinion".</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>
    /// Compared separately for each size, so one component can decide the width while another
    /// decides the height.
    /// </summary>
    int layoutPriority { get; }
}

/// <summary>Overrides the sizes an element reports, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>
    /// Takes effect in two places: RectChildren drops the element from its parent's list, and
    /// LayoutUtility.Get stops reading this component's sizes, even for a fitter on the same
    /// element.
    /// </summary>
    private bool _ignoreLayoutValue;
    public bool ignoreLayout { get => _ignoreLayoutValue; set { _ignoreLayoutValue = value; HierarchyStamp.ContentChanged(); } }
    private float _minWidthValue = -1;
    public float minWidth { get => _minWidthValue; set { _minWidthValue = value; HierarchyStamp.ContentChanged(); } }
    private float _minHeightValue = -1;
    public float minHeight { get => _minHeightValue; set { _minHeightValue = value; HierarchyStamp.ContentChanged(); } }
    private float _preferredWidthValue = -1;
    public float preferredWidth { get => _preferredWidthValue; set { _preferredWidthValue = value; HierarchyStamp.ContentChanged(); } }
    private float _preferredHeightValue = -1;
    public float preferredHeight { get => _preferredHeightValue; set { _preferredHeightValue = value; HierarchyStamp.ContentChanged(); } }
    private float _flexibleWidthValue = -1;
    public float flexibleWidth { get => _flexibleWidthValue; set { _flexibleWidthValue = value; HierarchyStamp.ContentChanged(); } }
    private float _flexibleHeightValue = -1;
    public float flexibleHeight { get => _flexibleHeightValue; set { _flexibleHeightValue = value; HierarchyStamp.ContentChanged(); } }
    /// <summary>
    /// Starts one above the 0 that layout groups report, so a size set here beats the one a group
    /// on the same element works out. Sizes left at −1 still come from the group.
    /// </summary>
    private int _layoutPriorityValue = 1;
    public int layoutPriority { get => _layoutPriorityValue; set { _layoutPriorityValue = value; HierarchyStamp.ContentChanged(); } }
}

/// <summary>
/// A value type, so a group's padding can't be edited in place through its property; assigning a
/// whole new value is what runs the setter and its change notice.
/// </summary>
public struct RectOffset
{
    public int left, right, top, bottom;
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Reads the sizes of an element from its layout components, the highest priority winning.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, e => e.minWidth, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, e => e.minHeight, 0);
    /// <summary>
    /// Raised to the minimum when it is smaller: a minimum of 80 with a preferred width of 50 reads
    /// as 80. The groups count on this order when they interpolate from minimum to preferred.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(GetMinWidth(rt), Get(rt, e => e.preferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(GetMinHeight(rt), Get(rt, e => e.preferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, e => e.flexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, e => e.flexibleHeight, 0);

    /// <summary>
    /// Scans the element's components and keeps the answer with the highest priority, or the
    /// fallback when none answers. Example: a LayoutElement (priority 1) with preferred width −1
    /// beside a group (priority 0) reporting 240 gives 240; set the LayoutElement to 100 and the
    /// result is 100, although it is smaller.
    /// </summary>
    private static float Get(RectTransform rt, Func<ILayoutElement, float> prop, float fallback)
    {
        float value = fallback;
        int best = int.MinValue;
        var comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].isActiveAndEnabled) continue;
            if (comps[i] is LayoutElement { ignoreLayout: true }) continue;
            float v = prop(e);
            // Must come before the priority test, or a high-priority component without an opinion
            // would hide a lower one that has a size.
            if (v < 0) continue;
            int p = e.layoutPriority;
            // On equal priority the larger value wins, so component order doesn't matter: 50 and
            // 80 at the same priority give 80 either way round.
            if (p > best) { best = p; value = v; }
            else if (p == best && v > value) value = v;
        }
        return value;
    }

    /// <summary>Children that take part in layout: active, and not marked to be ignored.</summary>
    internal static void RectChildren(RectTransform parent, List<RectTransform> into)
    {
        // The caller owns the list and gets it refilled in sibling order, which lets groups reuse
        // one list from pass to pass.
        into.Clear();
        for (int i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            // A disabled LayoutElement does not exclude its element; the flag counts while the
            // component is active and enabled.
            if (le != null && le.isActiveAndEnabled && le.ignoreLayout) continue;
            into.Add(c);
        }
    }
}

/// <summary>Base of layout groups: arranges the children of its element and reports the size they need.</summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    private RectOffset _paddingValue;
    public RectOffset padding { get => _paddingValue; set { _paddingValue = value; HierarchyStamp.ContentChanged(); } }
    private TextAnchor _childAlignmentValue = TextAnchor.UpperLeft;
    public TextAnchor childAlignment { get => _childAlignmentValue; set { _childAlignmentValue = value; HierarchyStamp.ContentChanged(); } }

    /// <summary>
    /// Scratch list that both passes refill through CollectChildren, so neither depends on what the
    /// other left in it.
    /// </summary>
    protected readonly List<RectTransform> rectChildren = new();
    /// <summary>
    /// Include the padding, with X for widths and Y for heights. Each half is current once
    /// CalculateLayoutInput has run for its axis; until then it holds the previous pass's result.
    /// </summary>
    private Vector2 _totalMin, _totalPref, _totalFlex;

    public RectTransform rectTransform => (RectTransform)transform;

    public float minWidth => _totalMin.X;
    public float preferredWidth => _totalPref.X;
    public float flexibleWidth => _totalFlex.X;
    public float minHeight => _totalMin.Y;
    public float preferredHeight => _totalPref.Y;
    public float flexibleHeight => _totalFlex.Y;
    public int layoutPriority => 0;

    /// <summary>Works out the sizes the children need along an axis (0 horizontal, 1 vertical).</summary>
    public abstract void CalculateLayoutInput(int axis);
    /// <summary>Places and sizes the children along an axis.</summary>
    public abstract void SetLayout(int axis);

    internal void CollectChildren() => LayoutUtility.RectChildren(rectTransform, rectChildren);

    /// <summary>
    /// Writes one axis and leaves the other alone. It raises no change notice, so reporting totals
    /// during a pass does not itself mark the content as changed.
    /// </summary>
    protected void SetTotals(int axis, float min, float pref, float flex)
    {
        if (axis == 0) { _totalMin.X = min; _totalPref.X = pref; _totalFlex.X = flex; }
        else { _totalMin.Y = min; _totalPref.Y = pref; _totalFlex.Y = flex; }
    }

    protected float TotalPreferred(int axis) => axis == 0 ? _totalPref.X : _totalPref.Y;
    protected float TotalMin(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float TotalFlexible(int axis) => axis == 0 ? _totalFlex.X : _totalFlex.Y;

    /// <summary>
    /// Relies on TextAnchor being numbered row by row, three to a row. The value 5 gives 5 % 3 *
    /// 0.5 = 1 (right) across and 5 / 3 * 0.5 = 0.5 (middle) down; the division has to stay an
    /// integer one.
    /// </summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Offset from the start edge (left, or top) at which content of the given size begins, honouring the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredWithoutPadding)
    {
        // The slack left after content and padding is shared out by the alignment. With width 300,
        // padding 10 + 10 and content 180, centring gives 10 + (300 − 200) * 0.5 = 60. Content
        // that is too large makes the slack negative, so centred content sticks out equally at
        // both ends.
        float required = requiredWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        return (axis == 0 ? padding.left : padding.top) + (available - required) * AlignmentOnAxis(axis);
    }

    /// <summary>Puts a child <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge, optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        // Works on copies and writes them back at the end. The RectTransform setters return early
        // on an equal value, so placing a child where it already stands raises no change.
        var amin = child.anchorMin; var amax = child.anchorMax; var ap = child.anchoredPosition; var sd = child.sizeDelta;
        if (axis == 0)
        {
            // With both anchors on one edge the parent's size drops out of the child's, so
            // sizeDelta becomes the size itself and can be assigned directly below.
            amin.X = amax.X = 0f;
            float s = size ?? sd.X; sd.X = s;
            // anchoredPosition locates the pivot, not the edge: position 20, size 100 and pivot
            // 0.5 give 70.
            ap.X = pos + s * child.pivot.X;
        }
        else
        {
            amin.Y = amax.Y = 1f;
            float s = size ?? sd.Y; sd.Y = s;
            // Positions count downwards from the top while local space is Y-up, hence the signs:
            // position 20, height 100 and pivot 0.25 give −20 − 75 = −95.
            ap.Y = -pos - s * (1f - child.pivot.Y);
        }
        child.anchorMin = amin; child.anchorMax = amax; child.sizeDelta = sd; child.anchoredPosition = ap;
    }

    protected static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

/// <summary>Shared rules of the row and column groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacingValue;
    public float spacing { get => _spacingValue; set { _spacingValue = value; HierarchyStamp.ContentChanged(); } }
    private bool _childForceExpandWidthValue = true;
    public bool childForceExpandWidth { get => _childForceExpandWidthValue; set { _childForceExpandWidthValue = value; HierarchyStamp.ContentChanged(); } }
    private bool _childForceExpandHeightValue = true;
    public bool childForceExpandHeight { get => _childForceExpandHeightValue; set { _childForceExpandHeightValue = value; HierarchyStamp.ContentChanged(); } }
    /// <summary>
    /// While off, the group moves its children along this axis but leaves their size as it is.
    /// </summary>
    private bool _childControlWidthValue;
    public bool childControlWidth { get => _childControlWidthValue; set { _childControlWidthValue = value; HierarchyStamp.ContentChanged(); } }
    private bool _childControlHeightValue;
    public bool childControlHeight { get => _childControlHeightValue; set { _childControlHeightValue = value; HierarchyStamp.ContentChanged(); } }
    private bool _childScaleWidthValue;
    public bool childScaleWidth { get => _childScaleWidthValue; set { _childScaleWidthValue = value; HierarchyStamp.ContentChanged(); } }
    private bool _childScaleHeightValue;
    public bool childScaleHeight { get => _childScaleHeightValue; set { _childScaleHeightValue = value; HierarchyStamp.ContentChanged(); } }
    /// <summary>
    /// Affects the placing order in SetLayout; the totals are sums and maxima, so they need no
    /// reversal.
    /// </summary>
    private bool _reverseArrangementValue;
    public bool reverseArrangement { get => _reverseArrangementValue; set { _reverseArrangementValue = value; HierarchyStamp.ContentChanged(); } }

    protected abstract bool IsVertical { get; }

    /// <summary>Whether a group on <paramref name="parent"/> sizes its children by their scales (enabled or not: the
    /// cheaper test, and one that can only ask for a pass too many).</summary>
    internal static bool ReadsChildScale(Transform? parent)
    {
        // Looks at this one element's components, not at those further up, and either axis being
        // scaled is enough for a yes.
        if (parent == null) return false;
        var comps = parent.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is HorizontalOrVerticalLayoutGroup { childScaleWidth: true } or HorizontalOrVerticalLayoutGroup { childScaleHeight: true })
                return true;
        return false;
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float pref, out float flex)
    {
        // An uncontrolled child reports its sizeDelta as both minimum and preferred, so a shortage
        // of space can't shrink its slot. Forced expansion still raises its flexible share to at
        // least 1: the slot then grows while the child keeps its size and is aligned inside it.
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (!control) { min = Get(child.sizeDelta, axis); pref = min; flex = 0; }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            pref = LayoutUtility.GetPreferredSize(child, axis);
            flex = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flex = MathF.Max(flex, 1);
    }

    private float Scale(RectTransform child, int axis) =>
        (axis == 0 ? childScaleWidth : childScaleHeight) ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;

    public override void CalculateLayoutInput(int axis)
    {
        CollectChildren();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        float tMin = pad, tPref = pad, tFlex = 0;
        // True when this axis runs across the group's direction: heights in a row, widths in a
        // column. Across, the largest child decides the total; along, the children and their gaps
        // add up.
        bool across = IsVertical ^ (axis == 1);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var c = rectChildren[i];
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            float k = Scale(c, axis);
            if (across)
            {
                tMin = MathF.Max(min * k + pad, tMin);
                tPref = MathF.Max(pref * k + pad, tPref);
                tFlex = MathF.Max(flex, tFlex);
            }
            else
            {
                tMin += min * k + spacing;
                tPref += pref * k + spacing;
                tFlex += flex;
            }
        }
        // Each child added a gap after itself, one more than lies between them. Preferred widths
        // 50 and 70 with spacing 10 and total padding 20 give 20 + 60 + 80 − 10 = 150. The count
        // test keeps an empty group at its bare padding.
        if (!across && rectChildren.Count > 0) { tMin -= spacing; tPref -= spacing; }
        // Keeps preferred from falling below minimum, which SetLayout needs for its interpolation
        // range.
        SetTotals(axis, tMin, MathF.Max(tMin, tPref), tFlex);
    }

    public override void SetLayout(int axis)
    {
        CollectChildren();
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool across = IsVertical ^ (axis == 1);
        float align = AlignmentOnAxis(axis);
        int n = rectChildren.Count;
        if (across)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < n; i++)
            {
                var c = rectChildren[i];
                ChildSizes(c, axis, out var min, out var pref, out var flex);
                float k = Scale(c, axis);
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                // A child that fills the inner space leaves no slack and starts at the padding; a
                // smaller one is shifted by the alignment.
                float start = GetStartOffset(axis, required * k);
                // An uncontrolled child is aligned inside its slot instead of being resized: in an
                // unscaled slot of 200, a child of 80 that is centred moves (200 − 80) * 0.5 = 60
                // further.
                if (control) SetChildAlongAxis(c, axis, start, required);
                else SetChildAlongAxis(c, axis, start + (required - Get(c.sizeDelta, axis)) * align * k);
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        // Left by CalculateLayoutInput for this axis, and padding is already included.
        float tPref = TotalPreferred(axis), tMin = TotalMin(axis), tFlex = TotalFlexible(axis);
        float perFlex = 0;
        float surplus = size - tPref;
        if (surplus > 0)
        {
            // With nothing flexible, the whole block is shifted by the alignment; padding comes
            // off first because GetStartOffset adds it again. Otherwise the surplus is split by
            // weight: size 400 against a preferred 300, with weights 1 and 3, gives 25 per unit,
            // so 25 and 75 extra.
            if (tFlex == 0) pos = GetStartOffset(axis, tPref - (axis == 0 ? padding.horizontal : padding.vertical));
            else perFlex = surplus / tFlex;
        }
        // How far the children get from minimum (0) to preferred (1). A size of 250 between totals
        // of 200 and 300 gives 0.5, so a child with 40 and 80 becomes 60. Equal totals are handled
        // apart to avoid dividing by zero.
        float lerp = tMin == tPref ? 0 : Math.Clamp((size - tMin) / (tPref - tMin), 0f, 1f);
        for (int j = 0; j < n; j++)
        {
            // Reversal changes which child is taken next, while the position still grows from the
            // left or top, so the last sibling ends up first.
            var c = rectChildren[reverseArrangement ? n - 1 - j : j];
            ChildSizes(c, axis, out var min, out var pref, out var flex);
            float k = Scale(c, axis);
            float childSize = float.Lerp(min, pref, lerp) + flex * perFlex;
            if (control) SetChildAlongAxis(c, axis, pos, childSize);
            else SetChildAlongAxis(c, axis, pos + (childSize - Get(c.sizeDelta, axis)) * align * k);
            // Advances by the slot, not by the child's own size, so an uncontrolled child smaller
            // than its slot leaves the rest of it empty.
            pos += childSize * k + spacing;
        }
    }
}

/// <summary>Puts the children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Stacks the children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Arranges the children in cells of one size, filling rows (or columns) first.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// SetLayout decodes these numbers: the remainder by 2 means right, the quotient by 2 means
    /// lower. Renumbering them would change where filling starts.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    private Vector2 _cellSizeValue = new(100, 100);
    public Vector2 cellSize { get => _cellSizeValue; set { _cellSizeValue = value; HierarchyStamp.ContentChanged(); } }
    private Vector2 _spacingValue;
    public Vector2 spacing { get => _spacingValue; set { _spacingValue = value; HierarchyStamp.ContentChanged(); } }
    private Corner _startCornerValue = Corner.UpperLeft;
    public Corner startCorner { get => _startCornerValue; set { _startCornerValue = value; HierarchyStamp.ContentChanged(); } }
    private Axis _startAxisValue = Axis.Horizontal;
    public Axis startAxis { get => _startAxisValue; set { _startAxisValue = value; HierarchyStamp.ContentChanged(); } }
    private Constraint _constraintValue = Constraint.Flexible;
    public Constraint constraint { get => _constraintValue; set { _constraintValue = value; HierarchyStamp.ContentChanged(); } }
    /// <summary>
    /// The setter holds this at 1 or more, because both passes divide by it.
    /// </summary>
    private int _constraintCount = 2;
    public int constraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    public override void CalculateLayoutInput(int axis)
    {
        CollectChildren();
        int n = rectChildren.Count;
        if (axis == 0)
        {
            // A fixed row count needs the child count divided by it, rounded up: 7 children in 3
            // rows take (7 + 2) / 3 = 3 columns. The flexible grid can do with one column but
            // prefers a roughly square shape, so 7 children ask for 3.
            int minCols, prefCols;
            if (constraint == Constraint.FixedColumnCount) minCols = prefCols = _constraintCount;
            else if (constraint == Constraint.FixedRowCount) minCols = prefCols = (n + _constraintCount - 1) / _constraintCount;
            else { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); }
            SetTotals(0, padding.horizontal + Span(minCols, 0), padding.horizontal + Span(prefCols, 0), 0);
            return;
        }
        int rows;
        if (constraint == Constraint.FixedColumnCount) rows = (n + _constraintCount - 1) / _constraintCount;
        else if (constraint == Constraint.FixedRowCount) rows = _constraintCount;
        else
        {
            // Uses the width already settled by the horizontal pass. One spacing is added because
            // the last cell has no gap after it: width 320, no padding, cells of 100 and spacing
            // 10 give 330 / 110 = 3 columns. The small extra keeps float rounding from turning an
            // exact fit into one column fewer.
            int cols = Math.Max(1, (int)MathF.Floor((rectTransform.rect.width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = (n + cols - 1) / cols;
        }
        float h = padding.vertical + Span(rows, 1);
        SetTotals(1, h, h, 0);
    }

    /// <summary>
    /// Length of a run of cells with gaps between them but not after the last: 3 cells of 100 with
    /// spacing 10 span 320. No cells give 0 rather than a negative gap.
    /// </summary>
    private float Span(int cells, int axis) => cells <= 0 ? 0 : cells * Get(cellSize, axis) + (cells - 1) * Get(spacing, axis);

    public override void SetLayout(int axis)
    {
        CollectChildren();
        int n = rectChildren.Count;
        // Besides saving work, this protects the clamps below, since Math.Clamp throws when its
        // upper bound (0 here) is under its lower bound of 1.
        if (n == 0) return;
        var r = rectTransform.rect;
        // Both counts are worked out on either pass, since a child's column and row each depend on
        // how many cells a line holds.
        int cellsX, cellsY;
        if (constraint == Constraint.FixedColumnCount) { cellsX = _constraintCount; cellsY = (n + cellsX - 1) / cellsX; }
        else if (constraint == Constraint.FixedRowCount) { cellsY = _constraintCount; cellsX = (n + cellsY - 1) / cellsY; }
        else
        {
            cellsX = cellSize.X + spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((r.width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((r.height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        // perMain is the number of cells in a line along the start axis. The actual counts cover
        // the occupied block: 2 children in a grid with room for 4 columns use 2, so alignment and
        // corner mirroring work on those 2 and not on empty cells.
        int perMain, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (n + perMain - 1) / perMain);
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (n + perMain - 1) / perMain);
        }
        float start = GetStartOffset(axis, axis == 0 ? Span(actualX, 0) : Span(actualY, 1));
        for (int i = 0; i < n; i++)
        {
            // With 4 cells per line filled horizontally, child 5 lands in column 5 % 4 = 1 and row
            // 5 / 4 = 1.
            int px, py;
            if (startAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // Mirrors the index inside the occupied block, so with 4 columns in use column 1
            // becomes 2 and filling runs from right to left.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            // Each child gets the cell size; the sizes its own layout components report are not
            // consulted.
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, start + (cellSize.X + spacing.X) * px, cellSize.X);
            else SetChildAlongAxis(rectChildren[i], 1, start + (cellSize.Y + spacing.Y) * py, cellSize.Y);
        }
    }
}

/// <summary>Sizes its own element to what its content needs (a layout group's children, a text's lines).</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }
    private FitMode _horizontalFitValue;
    public FitMode horizontalFit { get => _horizontalFitValue; set { _horizontalFitValue = value; HierarchyStamp.ContentChanged(); } }
    private FitMode _verticalFitValue;
    public FitMode verticalFit { get => _verticalFitValue; set { _verticalFitValue = value; HierarchyStamp.ContentChanged(); } }

    /// <summary>
    /// Takes the size from the components on its own element, so a group there must have gathered
    /// its totals for this axis first; Run sees to that order.
    /// </summary>
    internal void Fit(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = (RectTransform)transform;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast works because RectTransform.Axis uses the same 0 and 1. The call allows for
        // stretched anchors: 250 wanted inside a parent 400 wide with anchors 0 and 1 gives a
        // sizeDelta of −150.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}

/// <summary>
/// Runs layout over a canvas: per axis (widths first, since wrapped texts need them for their heights), sizes are
/// gathered from the leaves up, then fitters and groups set sizes and places from the root down.
/// </summary>
public static class LayoutSystem
{
    /// <summary>
    /// Scratch list for runs without a cache, one per thread. It is created on first use because an
    /// initializer on a thread-static field runs on a single thread only.
    /// </summary>
    [ThreadStatic] private static List<RectTransform>? _order;

    /// <summary>The elements of one tree that carry a group or a fitter, kept while the tree keeps its shape.</summary>
    internal sealed class Order
    {
        public readonly List<RectTransform> Nodes = new();
        /// <summary>
        /// Together with Root, says which tree shape Nodes was collected from; a mismatch in either
        /// makes Run collect again.
        /// </summary>
        public long Stamp = -1;
        public RectTransform? Root;
        // What the last pass started from: with the same shape, sizing and content a pass would change nothing.
        public long RanShape = -1, RanLook = -1, RanContent = -1;
        public int RanFonts = -1;
    }

    public static void Run(RectTransform root) => Run(root, null);

    internal static void Run(RectTransform root, Order? cache, bool force = false)
    {
        // Returns before any stamp is recorded, so a root that is inactive now isn't taken as laid
        // out once it becomes active.
        if (!root.gameObject.activeInHierarchy) return;
        List<RectTransform> order;
        long stamp = HierarchyStamp.Value, look = HierarchyStamp.Sizing, content = HierarchyStamp.Content;
        int fonts = FontProvider.Generation; // fonts measure texts: new ones change preferred sizes as a new text does
        if (cache != null && !force && cache.Root == root && cache.RanShape == stamp && cache.RanLook == look && cache.RanContent == content
            && cache.RanFonts == fonts)
            return; // nothing a layout reads has changed since the last pass
        // Taken before the pass: a pass that itself moves something runs once more next time, as passes settle.
        if (cache != null) { cache.RanShape = stamp; cache.RanLook = look; cache.RanContent = content; cache.RanFonts = fonts; }
        // Asks for less than the test above: a change of size or content needs a new pass but not
        // a new walk of the tree. A forced run can reuse the list too.
        if (cache != null && cache.Stamp == stamp && cache.Root == root) order = cache.Nodes;
        else
        {
            order = cache?.Nodes ?? (_order ??= new List<RectTransform>());
            order.Clear();
            Collect(root, order);
            if (cache != null) { cache.Stamp = stamp; cache.Root = root; }
        }
        if (order.Count == 0) return;
        // Both walks finish for the widths before heights begin, because height needs can depend
        // on settled widths, as in the flexible grid's row count.
        for (int axis = 0; axis < 2; axis++)
        {
            // Reversed pre-order reaches children before their parents, so a parent group reads
            // totals its nested groups have just updated.
            for (int i = order.Count - 1; i >= 0; i--)
            {
                var comps = order[i].gameObject.Components;
                for (int k = 0; k < comps.Count; k++) if (comps[k] is LayoutGroup g && g.isActiveAndEnabled) g.CalculateLayoutInput(axis);
            }
            // Forward order lets a parent size its children before they arrange their own contents
            // within that size.
            for (int i = 0; i < order.Count; i++)
            {
                var comps = order[i].gameObject.Components;
                // Fitters go first in a loop of their own, whatever the component order, because
                // SetLayout reads the rectangle that Fit may just have changed.
                for (int k = 0; k < comps.Count; k++) if (comps[k] is ContentSizeFitter f && f.isActiveAndEnabled) f.Fit(axis);
                for (int k = 0; k < comps.Count; k++) if (comps[k] is LayoutGroup g && g.isActiveAndEnabled) g.SetLayout(axis);
            }
        }
    }

    /// <summary>Lays out the canvas holding <paramref name="rt"/> at once, so sizes read right after a change are current.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt)
    {
        // Lays out the whole root canvas, not just this element's branch, since a change here can
        // alter sizes further up. Passing the canvas's cache records the stamps, so the next
        // ordinary run can be skipped if nothing else changes. With no canvas above, the element's
        // own subtree is laid out without a cache.
        var canvas = rt.gameObject.GetComponentInParent<Canvas>();
        if (canvas != null) { var root = canvas.rootCanvas; Run(root.rectTransform, root.LayoutCache, force: true); }
        else Run(rt);
    }

    // Only elements that carry a group or a fitter take part; pre-order keeps parents before children.
    private static void Collect(RectTransform t, List<RectTransform> order)
    {
        // Cuts off the whole branch below an inactive element.
        if (!t.gameObject.activeSelf) return;
        var comps = t.gameObject.Components;
        // Disabled components count here, because Run checks the enabled state at each use.
        // Stopping at the first match lists an element once even when it has both a group and a
        // fitter.
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is LayoutGroup or ContentSizeFitter) { order.Add(t); break; }
        // A child without a RectTransform ends the walk on its branch, so elements beneath it are
        // not collected.
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform c) Collect(c, order);
    }
}
