using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>
/// One walking customer. It steps forward through the queue one waiting point at a time, waits at the head until
/// the current station has room, walks in and goes back to the pool; or, when served, walks the return path.
/// Every walk is a single tween whose playback speed follows the session's customer speed scale.
/// </summary>
public sealed class CustomerController : Component
{
    public CustomerWalk? anim;
    public float speed = 10f;
    public int currentPoint;
    public bool isStop;
    public bool isGetInStation = true;
    public bool isReturn;
    public List<GameObject> listBodyObject = new();
    public List<GameObject> listHeadObject = new();
    public List<GameObject> listHairObject = new();
    public GameObject? fx_smoke_object;

    private bool _animSpeedSet;
    private Tween _walk;
    private Action<CustomerController>? _arrived;

    /// <summary>
    /// Run as the pool hands the customer out. A pooled customer keeps the walking speed it was given the first time
    /// it was used; that is here and not on waking, because the pool wakes its customers as it makes them, before
    /// the session has loaded its speed.
    /// </summary>
    public void OnHandedOut()
    {
        if (_animSpeedSet || anim == null || !GameManager.HasInstance) return;
        anim.speed = GameManager.Instance.speedBase;
        _animSpeedSet = true;
    }

    /// <summary>The walking animation's playback speed, or 0 without one.</summary>
    public float AnimationSpeed => anim?.speed ?? 0f;

    /// <summary>One step of the queue logic, every frame.</summary>
    public void UpdateMove() => UpdateMove(CustomerManager.Instance);

    /// <summary>The same, for the manager's pass over every customer, which has the manager at hand.</summary>
    internal void UpdateMove(CustomerManager cm)
    {
        if (isReturn) return;
        int last = cm.listWaitingPoint.Count - 1;
        if (currentPoint < last)
        {
            var next = cm.listWaitingPoint[currentPoint + 1].position;
            Face(next);
            if (isStop && cm.listPointReadyStatus[currentPoint + 1]) GoToNextPoint(next);
            else if (isStop) anim?.SetWalking(false); // held up by the customer ahead
            return;
        }
        if (isGetInStation) return;
        var sm = StationManager.Instance;
        var station = sm.listStations[sm.currentStationGetCustomer];
        if (station.numCustomerWaiting < station.numCustomerMax) GetInStation();
        else anim?.SetWalking(false);
    }

    private void Face(Vector3 target)
    {
        var d = target - transform.position;
        d.Y = 0;
        float len = d.Length();
        if (len < 1e-3f) return;
        d /= len;
        // Turning by less than half a degree would not show; skipping it spares the figure a transform update.
        if (Vector3.Dot(d, _facing) > 0.99996f) return;
        _facing = d;
        transform.rotation = Rotation.LookRotation(d);
    }

    private Vector3 _facing;

    /// <summary>Walks to the next waiting point, taking it at once so no one else heads there.</summary>
    public void GoToNextPoint(Vector3 destination)
    {
        var cm = CustomerManager.Instance;
        isStop = false;
        cm.listPointReadyStatus[currentPoint] = true;
        currentPoint++;
        cm.listPointReadyStatus[currentPoint] = false;
        Walk(transform.MoveTo(destination, Vector3.Distance(transform.position, destination) / speed), static c => c.OnReachedPoint());
    }

    private void OnReachedPoint()
    {
        isStop = true;
        if (currentPoint >= CustomerManager.Instance.listWaitingPoint.Count - 1) isGetInStation = false;
    }

    /// <summary>Walks from the head of the queue into the station that takes customers; it counts at once.</summary>
    public void GetInStation()
    {
        var cm = CustomerManager.Instance;
        var sm = StationManager.Instance;
        isGetInStation = true;
        sm.listStations[sm.currentStationGetCustomer].numCustomerWaiting++;
        cm.listPointReadyStatus[currentPoint] = true;
        var p = transform.position;
        var door = new Vector3(p.X, p.Y, sm.listStations[1].transform.position.Z);
        Face(door);
        Walk(transform.MoveTo(door, Vector3.Distance(p, door) / speed), static c => c.Leave());
    }

    /// <summary>Walks the return path from its first point, facing the way it goes.</summary>
    public void SetReturn(Vector3[] path)
    {
        if (path.Length == 0) { Leave(); return; }
        transform.position = path[0];
        Walk(transform.MovePath(path, GetDistancePath(path) / speed, PathType.Linear).SetOrientToPath(), static c => c.Leave());
    }

    private void Walk(Tween tween, Action<CustomerController> arrived)
    {
        var gm = GameManager.Instance;
        _arrived = arrived;
        _walk = tween.SetEase(Ease.Linear).SetLink(gameObject).OnComplete(this, static c => c.EndWalk());
        anim?.SetWalking(true);
        gm.listTweener.Add(_walk);
        gm.UpgradeCustomerSpeed();
    }

    private void EndWalk()
    {
        GameManager.Instance.listTweener.Remove(_walk);
        var done = _arrived;
        _arrived = null;
        done?.Invoke(this);
    }

    /// <summary>Off the scene: out of the customer list and back to the pool.</summary>
    private void Leave()
    {
        CustomerManager.Instance.Remove(this);
        gameObject.SetActive(false);
    }

    /// <summary>Shows one random body, one random hair and one random head.</summary>
    public void LoadRandomSkin()
    {
        PickOne(listBodyObject);
        PickOne(listHairObject);
        PickOne(listHeadObject);
    }

    private static void PickOne(List<GameObject> looks)
    {
        if (looks.Count == 0) return;
        for (int i = 0; i < looks.Count; i++) looks[i].SetActive(false);
        looks[Rng.Range(0, looks.Count)].SetActive(true);
    }

    /// <summary>Sum of the straight distances between consecutive points.</summary>
    public static float GetDistancePath(IReadOnlyList<Vector3> points)
    {
        float d = 0;
        for (int i = 1; i < points.Count; i++) d += Vector3.Distance(points[i - 1], points[i]);
        return d;
    }
}
