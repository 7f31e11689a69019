using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation;

/// <summary>Bobs its object up and down for as long as it is shown (hint arrows).</summary>
public sealed class Bob : Component
{
    public float height = 0.5f;
    public float seconds = 0.5f;
    private Vector3 _home;
    private bool _homeSet;
    private Tween _tween;

    protected override void OnEnable()
    {
        if (!_homeSet) { _home = transform.localPosition; _homeSet = true; }
        _tween.Kill();
        transform.localPosition = _home;
        _tween = transform.MoveLocalY(_home.Y + height, seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => _tween.Kill();
}

/// <summary>Every time its object is shown, it pops from one scale to another and spins: a short burst effect.</summary>
public sealed class PopEffect : Component
{
    public float seconds = 0.6f;
    public float startScale = 0.2f;
    public float endScale = 1f;
    public float spinDegrees;
    private Tween _scale, _spin;

    protected override void OnEnable()
    {
        _scale.Kill();
        _spin.Kill();
        transform.localScale = new Vector3(startScale);
        _scale = transform.ScaleTo(endScale, seconds).SetEase(Ease.OutBack);
        if (spinDegrees != 0f) _spin = transform.RotateBy(new Vector3(0, spinDegrees, 0), seconds).SetEase(Ease.OutQuad);
    }

    protected override void OnDisable()
    {
        _scale.Kill();
        _spin.Kill();
    }
}
