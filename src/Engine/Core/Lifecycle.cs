namespace GarageIdle.Engine;

/// <summary>
/// Drives component callbacks: waking, enabling, the start queue, the per-frame lists and destruction.
/// Lists are changed during iteration only by nulling slots; they are compacted after each pass.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _rt;
    private readonly CallbackList _update = new(0), _late = new(1), _fixed = new(2);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _batchAwake = new();
    // Every enabled component, in enable order; removal is by slot, so hiding a big object tree stays cheap.
    private readonly CallbackList _running = new(3);
    private int _batchDepth;

    public Lifecycle(Runtime rt) { _rt = rt; }

    public int UpdateCount => _update.Count;
    public IReadOnlyList<Component> RunningComponents => _running.Snapshot();

    public BatchScope BeginBatch() { _batchDepth++; return new BatchScope(this); }

    public readonly struct BatchScope : IDisposable
    {
        private readonly Lifecycle _owner;
        public BatchScope(Lifecycle owner) { _owner = owner; }
        public void Dispose() => _owner.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Single instances of the batch are registered before any of it wakes, so each finds the others from its Awake.
        for (int i = 0; i < _batchAwake.Count; i++)
        {
            var c = _batchAwake[i];
            if (c is ISingleInstance && !c.IsDestroyed && !c.Awoken && c.gameObject.activeInHierarchy) _rt.Instances.Claim(c, c.GetType());
        }
        // Wake everything made in the batch in creation order, then enable it.
        for (int i = 0; i < _batchAwake.Count; i++)
        {
            var c = _batchAwake[i];
            if (!c.IsDestroyed && !c.Awoken && c.gameObject.activeInHierarchy) DoAwake(c);
        }
        for (int i = 0; i < _batchAwake.Count; i++)
        {
            var c = _batchAwake[i];
            if (!c.IsDestroyed && c.Awoken && !c.Running && c.enabled && c.gameObject.activeInHierarchy) DoEnable(c);
        }
        _batchAwake.Clear();
    }

    public void OnComponentAdded(Component c)
    {
        if (!c.gameObject.activeInHierarchy) return;
        if (_batchDepth > 0) { _batchAwake.Add(c); return; }
        DoAwake(c);
        if (!c.IsDestroyed && c.enabled && c.gameObject.activeInHierarchy && !c.Running) DoEnable(c);
    }

    public void OnEnabledChanged(Component c)
    {
        if (!c.Awoken) return; // waking will enable it
        if (c.enabled && !c.Running && c.gameObject.activeInHierarchy) DoEnable(c);
        else if (!c.enabled && c.Running) DoDisable(c);
    }

    public void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (active) Activate(go); else Deactivate(go);
    }

    /// <summary>Brings an object's running state in line after it was re-parented.</summary>
    public void ReconcileActive(GameObject go)
    {
        bool shouldRun = go.activeInHierarchy;
        if (shouldRun) Activate(go); else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.ComponentList;
        if (_batchDepth > 0)
        {
            for (int i = 0; i < comps.Count; i++) if (!comps[i].Awoken && !_batchAwake.Contains(comps[i])) _batchAwake.Add(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (!c.Awoken) DoAwake(c);
                if (!c.IsDestroyed && c.enabled && !c.Running && go.activeInHierarchy) DoEnable(c);
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Activate(t.GetChild(i).gameObject);
    }

    private void Deactivate(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Running) DoDisable(c);
        }
        _rt.Routines.StopAllOn(go);
        _rt.RaiseDeactivated(go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf) Deactivate(child);
        }
    }

    private void DoAwake(Component c)
    {
        c.Awoken = true;
        // Registered before its own Awake, so it is found from every Awake and Start on (see ISingleInstance).
        if (c is ISingleInstance) _rt.Instances.Claim(c, c.GetType());
        try { c.Awake(); } catch (Exception e) { Log.Exception(e, c); }
    }

    private void DoEnable(Component c)
    {
        c.Running = true;
        _running.Add(c);
        if (c.Flags.Update) _update.Add(c);
        if (c.Flags.LateUpdate) _late.Add(c);
        if (c.Flags.FixedUpdate) _fixed.Add(c);
        try { c.OnEnable(); } catch (Exception e) { Log.Exception(e, c); }
        if (!c.Started && !c.StartQueued && c.Running) { c.StartQueued = true; _pendingStart.Add(c); }
    }

    private void DoDisable(Component c)
    {
        c.Running = false;
        _running.Remove(c);
        _update.Remove(c); _late.Remove(c); _fixed.Remove(c);
        try { c.OnDisable(); } catch (Exception e) { Log.Exception(e, c); }
    }

    /// <summary>Starts every queued component, including ones created by those starts, in queue order.</summary>
    public void FlushStarts()
    {
        if (_pendingStart.Count == 0) return;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.Running) continue; // starts when next enabled
            c.Started = true;
            try { c.Start(); } catch (Exception e) { Log.Exception(e, c); }
        }
        _pendingStart.Clear();
    }

    public void RunUpdate() { FlushStarts(); _update.Run(static c => c.Update()); }
    public void RunLateUpdate() { FlushStarts(); _late.Run(static c => c.LateUpdate()); }
    public void RunFixedUpdate() { FlushStarts(); _fixed.Run(static c => c.FixedUpdate()); }

    public void Broadcast(Action<Component> call)
    {
        // Snapshot: callbacks may enable or disable others.
        var snapshot = _running.Snapshot();
        foreach (var c in snapshot)
        {
            if (!c.Running) continue;
            try { call(c); } catch (Exception e) { Log.Exception(e, c); }
        }
    }

    /// <summary>Destroys an object tree now: disables, calls OnDestroy (woken components only), unregisters.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.activeInHierarchy) Deactivate(go);
        DestroyTree(go);
        go.transform.DetachForDestroy();
        go.scene?.RemoveRoot(go);
    }

    private void DestroyTree(GameObject go)
    {
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).gameObject);
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponentCore(comps[i]);
        go.IsDestroyed = true;
        if (go.HasTweens) _rt.Tweens?.OwnerDestroyed(go);
        _rt.Routines.StopAllOn(go);
        _rt.Objects.Unregister(go);
        _rt.RaiseDestroyed(go);
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Running) DoDisable(c);
        DestroyComponentCore(c);
        c.gameObject.RemoveComponent(c);
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Running) DoDisable(c);
        c.IsDestroyed = true;
        if (c is ISingleInstance) _rt.Instances.Release(c);
        HierarchyStamp.PartsChanged();
        if (c.gameObject.transform.IsInterface) HierarchyStamp.Changed();
        _rt.Routines.StopAll(c);
        if (c.Awoken) { try { c.OnDestroy(); } catch (Exception e) { Log.Exception(e, c); } }
    }

    private sealed class CallbackList
    {
        private readonly int _slot;
        private Component?[] _items = new Component?[64];
        private int _count;
        private int _holes;
        private int _iterating;

        public CallbackList(int slot) { _slot = slot; }
        public int Count => _count - _holes;

        public void Add(Component c)
        {
            if (c.Slots[_slot] >= 0) return;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            c.Slots[_slot] = _count;
            _items[_count++] = c;
        }

        public void Remove(Component c)
        {
            int i = c.Slots[_slot];
            if (i < 0) return;
            _items[i] = null;
            c.Slots[_slot] = -1;
            _holes++;
            // Compacting on every removal would make hiding n components cost n passes over the list; holes wait
            // until they are half of it (or the end of the next pass), and order is kept either way.
            if (_iterating == 0 && _holes * 2 > _count) Compact();
        }

        /// <summary>The components in order, as a new array (for broadcasts, which may enable or disable others).</summary>
        public Component[] Snapshot()
        {
            var all = new Component[Count];
            int w = 0;
            for (int i = 0; i < _count; i++) if (_items[i] is { } c) all[w++] = c;
            return all;
        }

        public void Run(Action<Component> call)
        {
            _iterating++;
            int n = _count; // components added during the pass wait for the next frame
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c == null || !c.Started) continue;
                try { call(c); } catch (Exception e) { Log.Exception(e, c); }
            }
            _iterating--;
            if (_iterating == 0 && _holes > 0) Compact();
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                _items[w] = c;
                c.Slots[_slot] = w;
                w++;
            }
            for (int i = w; i < _count; i++) _items[i] = null;
            _count = w;
            _holes = 0;
        }
    }
}
