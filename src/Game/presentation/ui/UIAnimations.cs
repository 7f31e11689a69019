using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>
/// Motion of one interface element: a breathing scale loop, sliding in and out of view, bobbing, and the fading
/// "ghost" an upgrade button leaves when clicked.
/// </summary>
public class UIAnimations : BehaviorController
{
    public float scaleUpBigDur = 0.5f;
    public float scaleDownToDesiredScaleDur = 0.5f;
    /// <summary>The breathing loop grows to <see cref="scaleToPos"/>.x / this.</summary>
    public float scaleOffset = 0.8f;
    public Vector3 scaleToPos = Vector3.One;
    /// <summary>Which half of a back-and-forth motion comes next.</summary>
    public bool goingDown;
    public bool isScalingUpAndDown;
    /// <summary>Local y of the hidden and shown place, before the screen correction.</summary>
    public float posHidden, posShow;
    public float showTime = 0.25f;
    public Ease easing = Ease.Linear;
    /// <summary>Screen correction of the show and hide places: 1 on a 9 : 16 screen, smaller on wider ones.</summary>
    public float offset = 1f;
    public Vector3 firstInitPos;
    public bool isMovingUpAndDownAtStart;

    private int _scaleId;
    // The loops restart themselves every half second; one delegate each keeps them from allocating.
    private Action? _breathe, _bob;

    protected override void Awake()
    {
        float aspect = Camera.main is { } cam ? cam.aspect : Screen.width / (float)Math.Max(1, Screen.height);
        offset = 0.5625f / aspect;
        firstInitPos = transform.localPosition;
    }

    protected override void OnEnable()
    {
        if (isScalingUpAndDown) ScalingUpAndDown();
    }

    protected override void OnDisable()
    {
        gameObject.PauseTweens();
        StopAllCoroutines();
    }

    /// <summary>The breathing loop: up to the big scale, down to the resting one, forever.</summary>
    public void ScalingUpAndDown()
    {
        Tween.Cancel(_scaleId);
        float target = goingDown ? scaleToPos.X : scaleToPos.X / scaleOffset;
        float duration = goingDown ? scaleDownToDesiredScaleDur : scaleUpBigDur;
        goingDown = !goingDown;
        _scaleId = transform.ScaleTo(target, duration).SetEase(Ease.Linear).OnComplete(_breathe ??= ScalingUpAndDown).Id;
    }

    public void MoveShowHide(bool isShow)
    {
        var p = transform.localPosition;
        if (isShow)
        {
            Tween.Cancel(id);
            id = transform.MoveLocalY(posShow * offset, showTime).SetEase(easing).Id;
        }
        else
        {
            Tween.Cancel(id);
            transform.localPosition = new Vector3(p.X, posHidden * offset, p.Z);
        }
    }

    /// <summary>Bobs 15 units above and below the first place, half a second a leg, on unscaled time.</summary>
    public void MoveArrowDialougeUpAndDown()
    {
        var target = firstInitPos + new Vector3(0f, goingDown ? -15f : 15f, 0f);
        goingDown = !goingDown;
        Tween.Cancel(id);
        id = transform.MoveLocal(target, 0.5f).SetEase(Ease.Linear).SetUpdate(true).OnComplete(_bob ??= MoveArrowDialougeUpAndDown).Id;
    }

    public void MoveUpAndDown(float moveOffset)
    {
        isMovingUpAndDownAtStart = true;
        var target = transform.localPosition + new Vector3(0f, goingDown ? -moveOffset : moveOffset, 0f);
        goingDown = !goingDown;
        Tween.Cancel(id);
        id = transform.MoveLocal(target, 0.49f).SetEase(Ease.Linear).OnComplete(_bob ??= MoveArrowDialougeUpAndDown).Id;
    }

    public void BackToFirstPos()
    {
        StopMove();
        transform.localPosition = firstInitPos;
    }

    /// <summary>
    /// The click ghost: a copy of this element's picture rises 200 units from behind it and fades out, then goes
    /// away. The copy takes no pointer hits, so it never swallows the next tap on the button. A hidden element plays
    /// none: its copy would show alone, unlaid-out, where the element is not.
    /// </summary>
    public void IdleClickButtonAnimV2()
    {
        if (!gameObject.activeInHierarchy) return;
        var ghost = MakeGhost();
        if (ghost == null) return;
        var t = ghost.transform;
        t.localScale = new Vector3(1.1f, 1.1f, 1f);
        t.MoveLocalBy(new Vector3(0f, 200f, 0f), 0.5f).SetEase(Ease.Linear);
        ghost.ColorTo(new Color(1f, 1f, 1f, 0f), 0.8f).SetEase(Ease.Linear);
        Destroy(ghost.gameObject, 1.2f);
    }

    /// <summary>The ghost motion on this element itself (for elements made to be thrown away).</summary>
    public void IdleClickButtonAnim() => FlyAway(new Vector3(1.35f, 1.35f, 1f), 200f, 0.5f, 0.8f, 1.2f);

    public void IdleClickButtonAnim(Vector3 scale) => FlyAway(scale, 300f, 1.4f, 1.8f, 2.2f);

    public void IdleClickButtonAnimTxtVersion()
    {
        GetComponent<Text>()?.ColorTo(new Color(1f, 1f, 1f, 0f), 1.8f).SetEase(Ease.Linear);
        Destroy(gameObject, 2.2f);
    }

    private void FlyAway(Vector3 scale, float rise, float moveTime, float fadeTime, float life)
    {
        transform.localScale = scale;
        transform.MoveLocalBy(new Vector3(0f, rise, 0f), moveTime).SetEase(Ease.Linear);
        GetComponent<Image>()?.ColorTo(new Color(1f, 1f, 1f, 0f), fadeTime).SetEase(Ease.Linear);
        Destroy(gameObject, life);
    }

    private Image? MakeGhost()
    {
        var src = GetComponent<Image>();
        if (src == null || transform is not RectTransform rt || transform.parent == null) return null;
        var go = new GameObject(name + " ghost", transform.parent, RectTransform.Factory);
        // Behind the element: on top, the opaque copy would hide the label and the new figures it was clicked for.
        go.transform.SetSiblingIndex(transform.GetSiblingIndex());
        var grt = (RectTransform)go.transform;
        grt.anchorMin = rt.anchorMin;
        grt.anchorMax = rt.anchorMax;
        grt.pivot = rt.pivot;
        grt.sizeDelta = rt.sizeDelta;
        grt.anchoredPosition = rt.anchoredPosition;
        grt.localRotation = rt.localRotation;
        var img = go.AddComponent<Image>(i =>
        {
            i.sprite = src.sprite;
            i.type = src.type;
            i.color = src.color;
            i.raycastTarget = false;
        });
        return img;
    }
}
