using System.Collections;
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>
/// Customers arrive in waves at the start point, walk a single-file queue of waiting points and, from its head,
/// walk into the station that takes customers. Served customers walk away along the return path.
/// </summary>
public sealed class CustomerManager : Component, ISingleInstance
{
    public static CustomerManager Instance => SingleInstance.Find<CustomerManager>()!;
    /// <summary>Whether a live CustomerManager of the running loop exists.</summary>
    public static bool HasInstance => SingleInstance.Find<CustomerManager>() != null;

    public List<CustomerController> listCustomers = new();
    /// <summary>The queue: point 0 at the tail, the last point at the head next to the stations.</summary>
    public List<Transform> listWaitingPoint = new();
    /// <summary>One per waiting point: true = free.</summary>
    public List<bool> listPointReadyStatus = new();
    public Transform? posCustomerStart;
    public List<Transform> listReturnPoint = new();

    public const float WaveSpacing = 0.3f;
    private readonly WaitForSeconds _waveGap = new(WaveSpacing);
    private Vector3[]? _returnPath;

    protected override void Start()
    {
        listPointReadyStatus = new List<bool>(listWaitingPoint.Count);
        for (int i = 0; i < listWaitingPoint.Count; i++) listPointReadyStatus.Add(true);
    }

    protected override void Update()
    {
        var session = GameManager.HasInstance ? GameManager.Instance : null;
        session?.HoldCustomerSpeed();
        try
        {
            for (int i = 0; i < listCustomers.Count; i++) listCustomers[i].UpdateMove(this);
        }
        finally { session?.ReleaseCustomerSpeed(); }
    }

    /// <summary>Number of occupied waiting points.</summary>
    public int GetTotalCustomerWaiting()
    {
        int n = 0;
        for (int i = 0; i < listPointReadyStatus.Count; i++) if (!listPointReadyStatus[i]) n++;
        return n;
    }

    /// <summary>Places <paramref name="n"/> customers in the queue at once, on points 15, 18, 21 …</summary>
    public void GenerateFirstCustomerWave(int n)
    {
        for (int k = 0; k < n; k++)
        {
            int point = 15 + 3 * k;
            var c = NewCustomer(listWaitingPoint[point].position);
            if (c != null) c.currentPoint = point;
        }
    }

    /// <summary>Releases <paramref name="n"/> customers from the start point, one every 0.3 s.</summary>
    public void GenerateNewCustomerWave(int n)
    {
        // Waves may overlap (25 customers take 7.5 s, the timer is 7 s), so each running wave has its own walker,
        // reused by later waves: a wave starts no new routine object.
        Wave? wave = null;
        for (int i = 0; i < _waves.Count && wave == null; i++) if (!_waves[i].busy) wave = _waves[i];
        if (wave == null) _waves.Add(wave = new Wave(this));
        wave.Begin(n);
        StartCoroutine(wave);
    }

    private readonly List<Wave> _waves = new();

    // Routines stop with the object; their walkers are free again.
    protected override void OnDisable()
    {
        for (int i = 0; i < _waves.Count; i++) _waves[i].busy = false;
    }

    /// <summary>One wave: a customer from the start point, then a gap, <see cref="_left"/> times.</summary>
    private sealed class Wave : IEnumerator
    {
        private readonly CustomerManager _manager;
        private int _left;
        public bool busy;

        public Wave(CustomerManager manager) { _manager = manager; }
        public object? Current { get; private set; }

        public void Begin(int n) { _left = n; busy = true; Current = null; }

        public bool MoveNext()
        {
            if (_left <= 0) { busy = false; Current = null; return false; }
            _left--;
            var c = _manager.NewCustomer(_manager.posCustomerStart!.position);
            if (c != null) c.currentPoint = 0;
            Current = _manager._waveGap;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private CustomerController? TakeFromPool()
    {
        var go = PoolObjectManager.Instance.GetNextObjectPooling(PoolObjectManager.Customer);
        if (go == null) return null;
        go.SetActive(true);
        var customer = go.GetComponent<CustomerController>();
        customer?.OnHandedOut();
        return customer;
    }

    private CustomerController? NewCustomer(Vector3 at)
    {
        var c = TakeFromPool();
        if (c == null) return null;
        c.transform.position = at;
        c.isReturn = false;
        c.isStop = true;
        c.isGetInStation = true;
        c.LoadRandomSkin();
        c.fx_smoke_object?.SetActive(BoosterManager.Instance is { isFlyItemSpeedActivated: true });
        listCustomers.Add(c);
        return c;
    }

    /// <summary>A served customer walks away along the return path.</summary>
    public void InitCustomerReturn()
    {
        var c = TakeFromPool();
        if (c == null) return;
        c.transform.position = posCustomerStart!.position;
        c.currentPoint = 0;
        c.isReturn = true;
        c.isStop = true;
        c.isGetInStation = true;
        c.LoadRandomSkin();
        c.SetReturn(ReturnPath());
        c.fx_smoke_object?.SetActive(BoosterManager.Instance is { isFlyItemSpeedActivated: true });
        listCustomers.Add(c);
    }

    private Vector3[] ReturnPath()
    {
        if (_returnPath != null && _returnPath.Length == listReturnPoint.Count) return _returnPath;
        _returnPath = new Vector3[listReturnPoint.Count];
        for (int i = 0; i < _returnPath.Length; i++) _returnPath[i] = listReturnPoint[i].position;
        return _returnPath;
    }

    internal void Remove(CustomerController c) => listCustomers.Remove(c);
}
