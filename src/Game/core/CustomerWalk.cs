using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>
/// A customer's walking animation: the legs swing on an endless yoyo tween while the customer moves and stop
/// when it stands. <see cref="speed"/> is the animation's playback speed.
/// </summary>
public sealed class CustomerWalk : Component
{
    public Transform? leftLeg, rightLeg;
    public float swingDegrees = 32f;
    public float stepSeconds = 0.22f;

    private Tween _swing;
    private float _speed = 1f;
    private Vector3 _last;

    public float speed
    {
        get => _speed;
        set { _speed = value; if (_swing.IsActive) _swing.timeScale = value; }
    }

    protected override void OnEnable()
    {
        _last = transform.position;
        if (!_swing.IsActive)
            _swing = Tween.Value(this, -1f, 1f, stepSeconds, static (w, v) => w.Swing(v)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetLink(gameObject);
        _swing.timeScale = _speed;
        _swing.Pause();
    }

    protected override void OnDisable() => _swing.Pause();

    protected override void LateUpdate()
    {
        var p = transform.position;
        bool moving = Vector3.DistanceSquared(p, _last) > 1e-8f;
        _last = p;
        if (moving && _swing.IsPaused) _swing.Play();
        else if (!moving && _swing.IsPlaying) { _swing.Pause(); Swing(0f); }
    }

    private void Swing(float v)
    {
        if (leftLeg != null) leftLeg.localRotation = Rotation.Euler(swingDegrees * v, 0, 0);
        if (rightLeg != null) rightLeg.localRotation = Rotation.Euler(-swingDegrees * v, 0, 0);
    }
}
