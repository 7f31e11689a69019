using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>
/// A customer's walking animation: the legs swing on an endless yoyo tween while the customer walks and rest when
/// it stands. <see cref="speed"/> is the animation's playback speed. The customer says when it walks and stands.
/// </summary>
public sealed class CustomerWalk : Component
{
    public Transform? leftLeg, rightLeg;
    public float swingDegrees = 32f;
    public float stepSeconds = 0.22f;

    private Tween _swing;
    private float _speed = 1f;
    private bool _walking;

    public float speed
    {
        get => _speed;
        set { _speed = value; if (_swing.IsActive) _swing.timeScale = value; }
    }

    public bool IsWalking => _walking;

    protected override void OnEnable()
    {
        if (!_swing.IsActive)
            _swing = Tween.Value(this, -1f, 1f, stepSeconds, static (w, v) => w.Swing(v)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetLink(gameObject);
        _swing.timeScale = _speed;
        _walking = true;
        SetWalking(false);
    }

    protected override void OnDisable() => _swing.Pause();

    /// <summary>Starts or stops the legs; standing puts them together.</summary>
    public void SetWalking(bool walking)
    {
        if (walking == _walking) return;
        _walking = walking;
        if (walking) _swing.Play();
        else { _swing.Pause(); Swing(0f); }
    }

    private void Swing(float v)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swingDegrees * v * Mathf.Deg2Rad);
        if (leftLeg != null) leftLeg.localRotation = q;
        if (rightLeg != null) rightLeg.localRotation = Quaternion.Conjugate(q);
    }
}
