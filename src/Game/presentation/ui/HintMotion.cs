using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>
/// The motion of a pointing hint while it is shown: the hand presses towards its target and back, a ring grows and
/// fades from the target, and the text breathes. Everything starts over each time the hint is shown, so a hint that
/// returns looks the same as the first time.
/// </summary>
public sealed class HintMotion : Component
{
    public Transform? hand;
    /// <summary>Where the hand moves on a press, from its resting place.</summary>
    public Vector3 press = new(0, 40, 0);
    public float pressSeconds = 0.45f;
    public Image? ring;
    public float ringFrom = 0.4f, ringTo = 1.35f, ringSeconds = 1.2f;
    public Transform? text;
    public float textGrow = 1.06f, textSeconds = 0.6f;
    /// <summary>A sibling the hint keeps its place on, for targets that slide (the shop button moves up later).</summary>
    public Transform? follow;

    private Vector3 _handHome;
    private bool _homeKnown;
    private Color _ringColour;
    private Tween _hand, _handScale, _ring, _text;

    protected override void Awake()
    {
        if (ring != null) _ringColour = ring.color;
    }

    protected override void OnEnable()
    {
        if (hand != null)
        {
            if (!_homeKnown) { _handHome = hand.localPosition; _homeKnown = true; }
            hand.localPosition = _handHome;
            hand.localScale = Vector3.One;
            _hand = hand.MoveLocalBy(press, pressSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(gameObject);
            _handScale = hand.ScaleTo(0.9f, pressSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(gameObject);
        }
        if (ring != null)
        {
            ring.transform.localScale = new Vector3(ringFrom);
            _ring = Tween.Value(this, 0f, 1f, ringSeconds, static (m, t) => m.Ring(t)).SetEase(Ease.OutQuad).SetLoops(-1).SetLink(gameObject);
        }
        if (text != null)
        {
            text.localScale = Vector3.One;
            _text = text.ScaleTo(textGrow, textSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(gameObject);
        }
    }

    protected override void LateUpdate()
    {
        if (follow != null) transform.localPosition = follow.localPosition;
    }

    private void Ring(float t)
    {
        if (ring == null) return;
        ring.transform.localScale = new Vector3(ringFrom + (ringTo - ringFrom) * t);
        ring.color = _ringColour.WithAlpha(_ringColour.a * (1f - t));
    }

    protected override void OnDisable()
    {
        _hand.Kill();
        _handScale.Kill();
        _ring.Kill();
        _text.Kill();
        if (hand != null && _homeKnown) hand.localPosition = _handHome;
    }
}
