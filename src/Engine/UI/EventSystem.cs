using System.Numerics;

namespace GarageIdle.Engine.UI;

/// <summary>
/// Routes pointers to interface elements. Every frame, before colliders see the pointer, it fits the canvases,
/// finds the topmost raycast-target graphic under the mouse and under each touch (respecting masks, canvas groups
/// that do not block, and inactive objects) and sends enter, exit, down, up, click, potential drag, begin drag, drag,
/// end drag, drop and scroll to handler components, each to the nearest object up the hierarchy that handles it.
/// <para>A click is a release over the same handler that took the press, unless a drag began in between. A drag
/// begins once the pointer moved <see cref="pixelDragThreshold"/> pixels from where it was pressed.</para>
/// One per runtime: <c>EventSystem.For(rt)</c>; a canvas creates it when it is enabled.
/// </summary>
public sealed class EventSystem : IPointerSystem, IFrameSystem
{
    public const int MousePointerId = -1;

    private readonly Runtime _rt;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Graphic> _fades = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _idScratch = new();
    private readonly HashSet<int> _seenTouches = new();
    private readonly List<RaycastResult> _hits = new();

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;
    /// <summary>Maximum seconds between presses counted as a double click.</summary>
    public float doubleClickTime { get; set; } = 0.3f;

    public EventSystem(Runtime rt) { _rt = rt; }

    /// <summary>The runtime's event system, made on first use.</summary>
    public static EventSystem For(Runtime rt) => rt.GetService(rt, static r => new EventSystem(r));
    public static EventSystem current => For(Runtime.Current);

    /// <summary>Whether the pointer (the mouse by default) is over a raycast-target element right now.</summary>
    public static bool IsPointerOverGameObject(int pointerId = MousePointerId) => current.IsPointerOverUI(pointerId);

    internal void RegisterCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void UnregisterCanvas(Canvas c) => _canvases.Remove(c);
    internal void RegisterSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void UnregisterSelectable(Selectable s) => _selectables.Remove(s);
    internal void AddFade(Graphic g) { if (!_fades.Contains(g)) _fades.Add(g); }

    /// <summary>
    /// Canvases that draw as lists of their own, in drawing order: world-space first, then screen-space,
    /// each by sorting order and then creation order.
    /// </summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder
    {
        get
        {
            _sorted.Clear();
            foreach (var c in _canvases)
                if (c.isActiveAndEnabled && c.DrawsSeparately && !c.IsDestroyed && c.ShownByParents) _sorted.Add(c);
            // A handful of canvases, gathered in the order they were made, which is nearly the drawing order: an
            // insertion sort does about one comparison each (the order has no ties, so it sorts as a full sort would).
            for (int i = 1; i < _sorted.Count; i++)
            {
                var c = _sorted[i];
                int j = i - 1;
                while (j >= 0 && DrawOrder(_sorted[j], c) > 0) { _sorted[j + 1] = _sorted[j]; j--; }
                _sorted[j + 1] = c;
            }
            return _sorted;
        }
    }

    private static int DrawOrder(Canvas a, Canvas b)
    {
        int wa = a.rootCanvas.renderMode == RenderMode.WorldSpace ? 0 : 1, wb = b.rootCanvas.renderMode == RenderMode.WorldSpace ? 0 : 1;
        if (wa != wb) return wa.CompareTo(wb);
        int sa = a.sortingOrder, sb = b.sortingOrder;
        if (sa != sb) return sa.CompareTo(sb);
        return a.Order.CompareTo(b.Order);
    }

    /// <summary>Fits root canvases to the screen and runs layout on every canvas.</summary>
    public void UpdateCanvases()
    {
        var list = CanvasesInDrawOrder;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].UpdateCanvas(); } catch (Exception e) { Log.Exception(e, list[i]); }
        }
    }

    void IFrameSystem.Tick(Runtime rt)
    {
        var t = rt.Time;
        for (int i = _fades.Count - 1; i >= 0; i--)
            if (!_fades[i].StepFade(t.deltaTime, t.unscaledDeltaTime)) _fades.RemoveAt(i);
        UpdateCanvases();
    }

    // ---------------------------------------------------------------- ray casts

    /// <summary>Every raycast-target element under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var list = CanvasesInDrawOrder;
        int depth = 0;
        for (int i = 0; i < list.Count; i++) CollectHits(list[i], screenPoint, results, ref depth);
        results.Sort(static (a, b) => b.depth.CompareTo(a.depth));
    }

    /// <summary>The topmost raycast-target element under a screen point, if any.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    private static void CollectHits(Canvas canvas, Vector2 p, List<RaycastResult> into, ref int depth)
    {
        var root = canvas.rectTransform;
        if (!root.gameObject.activeInHierarchy)
        {
            canvas.RaycastCache.InsideAt = new Vector2(float.NaN); // nothing of it was tested at this point
            return;
        }
        var groups = CanvasGroup.Resolve(root.parent ?? root);
        bool blocks = root.parent == null || groups.blocksRaycasts;
        var plan = canvas.RaycastCache;
        plan.Refresh(root);
        plan.Canvas = canvas;
        plan.InsideAt = p;
        Array.Clear(plan.Inside, 0, plan.Entries.Count);
        // The tree in walking order with each element's subtree end, so a branch that is left out (a nested canvas
        // of its own, a disabled canvas, a clipping element the point is outside) is skipped in one jump.
        var entries = plan.Entries;
        var blocked = plan.Blocks;
        for (int i = 0; i < entries.Count;)
        {
            var e = entries[i];
            bool isRoot = i == 0;
            bool b = isRoot ? blocks : blocked[e.Parent];
            bool skip = false;
            if (!isRoot)
                for (int k = e.CanvasStart; k < e.CanvasEnd; k++)
                    if (plan.Canvases[k] is { isActiveAndEnabled: true, DrawsSeparately: true }) { skip = true; break; } // handled as a canvas of its own
            if (skip) { i = e.End; continue; }
            for (int k = e.GroupStart; k < e.GroupEnd; k++)
            {
                var g = plan.Groups[k];
                if (g.isActiveAndEnabled) b = g.ignoreParentGroups ? g.blocksRaycasts : b && g.blocksRaycasts;
            }
            if (!isRoot && e.FirstCanvas is { enabled: false }) { i = e.End; continue; }
            blocked[i] = b;
            var t = e.Transform;
            var graphic = e.Graphic;
            bool inside = false, insideKnown = false;
            if (graphic != null && graphic.isActiveAndEnabled)
            {
                depth++;
                if (b && graphic.raycastTarget)
                {
                    inside = canvas.ScreenToLocal(t, p, out var local) && t.rect.Contains(local);
                    insideKnown = true;
                    plan.Inside[i] = inside ? RaycastPlan.Under : RaycastPlan.Away;
                    if (inside && graphic.IsRaycastLocationValid(local))
                        into.Add(new RaycastResult { gameObject = t.gameObject, graphic = graphic, canvas = canvas, screenPosition = p, depth = depth });
                }
            }
            if (Clips(plan.Masks, e.MaskStart, e.MaskEnd))
            {
                if (!insideKnown) inside = canvas.ScreenToLocal(t, p, out var local) && t.rect.Contains(local);
                if (!inside) { i = e.End; continue; }
            }
            i++;
        }
    }

    private static bool Clips(List<Component> masks, int from, int to)
    {
        for (int k = from; k < to; k++) if (masks[k].isActiveAndEnabled) return true;
        return false;
    }

    // ---------------------------------------------------------------- pointer-over test

    public bool IsPointerOverUI(int pointerId)
    {
        var input = _rt.Input;
        Vector2 pos;
        if (pointerId == MousePointerId || (pointerId == 0 && !HasRawTouch(0)))
        {
            if (!input.mouseOnScreen) return false;
            pos = input.mousePosition;
        }
        else
        {
            bool found = false; pos = default;
            foreach (var t in input.touches) if (t.fingerId == pointerId && t.phase != TouchPhase.Canceled) { pos = t.position; found = true; break; }
            if (!found) return false;
        }
        return Raycast(pos).isValid;
    }

    private bool HasRawTouch(int id) => _pointers.ContainsKey(TouchKey(id));
    private static int TouchKey(int fingerId) => fingerId + 1000;

    // ---------------------------------------------------------------- per-frame processing

    public void ProcessPointers(Runtime rt)
    {
        UpdateCanvases();
        var input = rt.Input;
        ProcessMouse(input);
        ProcessTouches(input);
        RefreshControls();
    }

    private long _controlsShape = -1, _controlsParts = -1, _controlsGroups = -1;

    // Pointer events and a control's own flag show its state at once; what can change it unseen is a canvas group
    // above it switching interaction off or on, or the tree around it changing (shown, hidden, moved, a group added).
    // Until one of those happens every control already shows its state, and walking each one's parents would find so.
    private void RefreshControls()
    {
        long shape = HierarchyStamp.Value, parts = HierarchyStamp.Parts, groups = HierarchyStamp.Groups;
        if (shape == _controlsShape && parts == _controlsParts && groups == _controlsGroups) return;
        _controlsShape = shape; _controlsParts = parts; _controlsGroups = groups;
        for (int i = _selectables.Count - 1; i >= 0; i--)
        {
            if (i >= _selectables.Count) continue;
            var s = _selectables[i];
            try { s.RefreshState(false); } catch (Exception e) { Log.Exception(e, s); }
        }
    }

    private PointerEventData Pointer(int key, int id)
    {
        if (!_pointers.TryGetValue(key, out var d)) _pointers[key] = d = new PointerEventData { pointerId = id };
        return d;
    }

    private void ProcessMouse(InputState input)
    {
        var d = Pointer(MousePointerId, MousePointerId);
        var pos = input.mousePosition;
        d.delta = pos - d.position;
        d.position = pos;
        d.button = PointerButton.Left;
        d.scrollDelta = input.mouseScrollDelta;
        // A mouse away from the screen hovers nothing: the hover ends, and no tree is walked for it.
        var hit = input.mouseOnScreen ? MouseHit(pos) : default;
        d.pointerCurrentRaycast = hit;
        HandleEnterExit(d, hit.gameObject);
        if (input.GetMouseButtonDown(0)) Press(d, hit);
        if (input.GetMouseButton(0)) Drag(d);
        if (input.GetMouseButtonUp(0)) Release(d, hit);
        if (d.scrollDelta != Vector2.Zero && hit.gameObject != null)
        {
            d.Reset();
            ExecuteEvents.ExecuteHierarchy(hit.gameObject, d, ExecuteEvents.scrollHandler);
        }
    }

    private Vector2 _mouseAt = new(float.NaN);
    private long _mouseShape = -1, _mouseLook = -1, _mouseMoves = -1;
    private RaycastResult _mouseHit;

    // Elements moved since the last mouse test, each once, and how many moves were noted in all.
    private readonly List<RectTransform> _moved = new();
    private long _movedNoted;
    private bool _movedOverflow;
    private int _testCount;
    private const int MaxMovedKept = 128;

    /// <summary>Notes a moved, turned or scaled interface element for the mouse test of the loop running it.</summary>
    internal static void NoteMoved(RectTransform t)
    {
        if (Runtime.CurrentOrNull?.PointerSystem is not EventSystem es) return; // counted nowhere: the next test runs
        es._movedNoted++;
        if (t.MovedMark == es._testCount) return;
        t.MovedMark = es._testCount;
        if (es._moved.Count < MaxMovedKept) es._moved.Add(t);
        else es._movedOverflow = true;
    }

    /// <summary>
    /// Whether none of the elements moved since the last test can change what the mouse at <paramref name="pos"/> hits:
    /// every one is hidden, or sits in its canvas's current walk, holds no canvas of its own, and every hit target in
    /// its subtree was away from the mouse at the last test and is away from it now (a hint arrow, a flying coin or a
    /// button breathing in a corner). Clipping and groups only ever take hits away, so with no target under the mouse
    /// before or after they cannot matter.
    /// </summary>
    private bool MovesCannotChangeHits(long shape, Vector2 pos)
    {
        if (_movedOverflow) return false;
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            // Hidden elements take no hits wherever they move; showing one changes the tree's shape.
            if (!t.gameObject.activeInHierarchy) continue;
            var plan = t.HitPlan;
            if (plan == null || plan.Canvas == null || t.HitStamp != shape || plan.Stamp != shape || plan.InsideAt != pos) return false;
            var entries = plan.Entries;
            int at = t.HitIndex;
            if (at >= entries.Count || entries[at].Transform != t) return false;
            for (int k = at, end = entries[at].End; k < end; k++)
            {
                var e = entries[k];
                if (e.CanvasEnd > e.CanvasStart) return false;
                if (e.Graphic is not { raycastTarget: true }) continue;
                if (plan.Inside[k] != RaycastPlan.Away) return false;
                if (plan.Canvas.ScreenToLocal(e.Transform, pos, out var local) && e.Transform.rect.Contains(local)) return false;
            }
        }
        return true;
    }

    private void ForgetMoves()
    {
        _moved.Clear();
        _movedOverflow = false;
        _movedNoted = 0;
        _testCount++;
    }

    /// <summary>
    /// The mouse's hit, tested again only when something could have changed it: the mouse moved, or an interface
    /// tree changed shape or look since the last test, other than by moving elements that take no hits. World-space
    /// canvases move with their camera, so while one is shown every frame tests.
    /// </summary>
    private RaycastResult MouseHit(Vector2 pos)
    {
        long shape = HierarchyStamp.Value, look = HierarchyStamp.Look, moves = HierarchyStamp.Moves;
        var list = CanvasesInDrawOrder;
        bool world = false;
        for (int i = 0; i < list.Count && !world; i++) world = list[i].rootCanvas.renderMode == RenderMode.WorldSpace;
        if (!world && pos == _mouseAt && shape == _mouseShape)
        {
            // Only moves since the last test, every one of them noted here (none from another loop or from outside
            // a frame), and none of an element that could take a hit: the answer stands.
            bool same = look == _mouseLook
                || (look - _mouseLook == moves - _mouseMoves && moves - _mouseMoves == _movedNoted && MovesCannotChangeHits(shape, pos));
            if (same)
            {
                _mouseLook = look; _mouseMoves = moves;
                ForgetMoves();
                return _mouseHit;
            }
        }
        _mouseHit = Raycast(pos);
        _mouseAt = pos; _mouseShape = shape; _mouseLook = look; _mouseMoves = moves;
        ForgetMoves();
        return _mouseHit;
    }

    private void ProcessTouches(InputState input)
    {
        _seenTouches.Clear();
        bool mouseHeld = input.GetMouseButton(0) || input.GetMouseButtonUp(0);
        foreach (var t in input.touches)
        {
            // While the mouse button is held the mouse also shows as touch 0; it is handled as the mouse.
            if (t.fingerId == 0 && mouseHeld && !_pointers.ContainsKey(TouchKey(0))) continue;
            int key = TouchKey(t.fingerId);
            _seenTouches.Add(key);
            var d = Pointer(key, t.fingerId);
            d.delta = t.phase == TouchPhase.Began ? Vector2.Zero : t.position - d.position;
            d.position = t.position;
            d.button = PointerButton.Left;
            var hit = Raycast(t.position);
            d.pointerCurrentRaycast = hit;
            switch (t.phase)
            {
                case TouchPhase.Began:
                    HandleEnterExit(d, hit.gameObject);
                    Press(d, hit);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    HandleEnterExit(d, hit.gameObject);
                    Drag(d);
                    break;
                default:
                    Release(d, hit);
                    HandleEnterExit(d, null);
                    _pointers.Remove(key);
                    break;
            }
        }
        // Touches that vanished without an end are released where they were.
        _idScratch.Clear();
        foreach (var k in _pointers.Keys) if (k != MousePointerId && !_seenTouches.Contains(k)) _idScratch.Add(k);
        foreach (var k in _idScratch)
        {
            var d = _pointers[k];
            Release(d, Raycast(d.position));
            HandleEnterExit(d, null);
            _pointers.Remove(k);
        }
    }

    private void Press(PointerEventData d, RaycastResult hit)
    {
        var go = hit.gameObject;
        d.Reset();
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = hit;
        var pressed = ExecuteEvents.ExecuteHierarchy(go, d, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        float now = (float)_rt.Time.unscaledTimeAsDouble;
        if (pressed != null && pressed == d.pointerPress && now - d.clickTime < doubleClickTime) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = pressed;
        d.rawPointerPress = go;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
    }

    private void Drag(PointerEventData d)
    {
        if (d.pointerDrag == null) return;
        if (!d.dragging)
        {
            if (!d.IsPointerMoving()) return;
            bool far = !d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;
            if (!far) return;
            d.Reset();
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
        }
        else if (!d.IsPointerMoving()) return;
        // A drag cancels the press of a different element (a button inside a scroll view).
        if (d.pointerPress != d.pointerDrag && d.pointerPress != null)
        {
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        d.Reset();
        ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    private static void Release(PointerEventData d, RaycastResult hit)
    {
        var go = hit.gameObject;
        d.Reset();
        if (d.pointerPress != null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        if (d.pointerPress != null && d.pointerPress == clickHandler && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
        if (d.pointerDrag != null && d.dragging)
        {
            if (go != null) ExecuteEvents.ExecuteHierarchy(go, d, ExecuteEvents.dropHandler);
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        }
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }

    private static void HandleEnterExit(PointerEventData d, GameObject? target)
    {
        if (target == null || d.pointerEnter == null)
        {
            foreach (var h in d.hovered.ToArray()) ExecuteEvents.Execute(h, d, ExecuteEvents.pointerExitHandler);
            d.hovered.Clear();
            if (target == null) { d.pointerEnter = null; return; }
        }
        if (d.pointerEnter == target) return;
        var common = CommonRoot(d.pointerEnter, target);
        if (d.pointerEnter != null)
        {
            for (var t = d.pointerEnter.transform; t != null; t = t.parent)
            {
                if (common != null && t == common.transform) break;
                ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerExitHandler);
                d.hovered.Remove(t.gameObject);
            }
        }
        d.pointerEnter = target;
        for (var t = target.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerEnterHandler);
            d.hovered.Add(t.gameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var ta = a.transform; ta != null; ta = ta.parent)
            for (var tb = b.transform; tb != null; tb = tb.parent)
                if (ta == tb) return ta.gameObject;
        return null;
    }

    /// <summary>The pointer state of a pointer currently known (the mouse, or a finger on the screen).</summary>
    public PointerEventData? GetPointer(int pointerId) =>
        _pointers.TryGetValue(pointerId == MousePointerId ? MousePointerId : TouchKey(pointerId), out var d) ? d : null;
}

/// <summary>
/// A canvas tree as the pointer test walks it: each shown element with the components the test looks at, found once
/// and kept until an object tree changes shape (<see cref="HierarchyStamp"/>). Whether those components are enabled,
/// block, or contain the point is still asked every time. Rebuilding reuses its lists, so it makes no garbage.
/// </summary>
internal sealed class RaycastPlan
{
    internal struct Entry
    {
        public RectTransform Transform;
        public Graphic? Graphic;
        public Canvas? FirstCanvas;
        public int CanvasStart, CanvasEnd, GroupStart, GroupEnd, MaskStart, MaskEnd;
        public int Parent, End;
    }

    public readonly List<Entry> Entries = new();
    public readonly List<Canvas> Canvases = new();
    public readonly List<CanvasGroup> Groups = new();
    public readonly List<Component> Masks = new();
    public bool[] Blocks = Array.Empty<bool>();
    // For each hit target, whether it was under the point of the last walk (unknown where the walk did not test it).
    public byte[] Inside = Array.Empty<byte>();
    public const byte Unknown = 0, Away = 1, Under = 2;
    public Vector2 InsideAt = new(float.NaN);
    public Canvas? Canvas;
    private long _stamp = -1;
    private RectTransform? _root;

    /// <summary>The shape stamp the walk was made at.</summary>
    public long Stamp => _stamp;

    public void Refresh(RectTransform root)
    {
        long stamp = HierarchyStamp.Value;
        if (stamp == _stamp && root == _root) return;
        _stamp = stamp;
        _root = root;
        Entries.Clear(); Canvases.Clear(); Groups.Clear(); Masks.Clear();
        Add(root, -1);
        if (Blocks.Length < Entries.Count) Blocks = new bool[Math.Max(Entries.Count, Blocks.Length * 2)];
        if (Inside.Length < Entries.Count) Inside = new byte[Blocks.Length];
    }

    private void Add(RectTransform t, int parent)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var e = new Entry
        {
            Transform = t, Graphic = go.GetComponent<Graphic>(), FirstCanvas = go.GetComponent<Canvas>(), Parent = parent,
            CanvasStart = Canvases.Count, GroupStart = Groups.Count, MaskStart = Masks.Count,
        };
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g) Groups.Add(g);
            else if (c is Canvas cv) Canvases.Add(cv);
            if (c is RectMask2D or Mask) Masks.Add(c);
        }
        e.CanvasEnd = Canvases.Count; e.GroupEnd = Groups.Count; e.MaskEnd = Masks.Count;
        int index = Entries.Count;
        Entries.Add(e);
        t.HitPlan = this; t.HitIndex = index; t.HitStamp = _stamp;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform child) Add(child, index);
        e.End = Entries.Count;
        Entries[index] = e;
    }
}
