using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>
/// Base of the interface animations and buttons: moves, scales and turns its object with tweens addressed by integer
/// handles. <see cref="id"/> names the move or scale under way, <see cref="idrotation"/> the turn; cancelling a handle
/// stops the tween it names, and a handle of a tween that has ended cancels nothing.
/// </summary>
public abstract class BehaviorController : Component
{
    public Animator? animator;
    public float moveDuration = 0.1f;
    public int id;
    public int idrotation;
    /// <summary>The ease of the operations that take none.</summary>
    public Ease ease = Ease.Linear;

    /// <summary>Local move that ignores the engine's time scale, replacing the move under way.</summary>
    public void MoveUpdateToPos(Vector3 position, float duration, Action? onComplete = null) => MoveUpdateToPos(position, duration, ease, onComplete);

    public void MoveUpdateToPos(Vector3 position, float duration, Ease withEase, Action? onComplete)
    {
        Tween.Cancel(id);
        id = Finish(transform.MoveLocal(position, duration).SetEase(withEase).SetUpdate(true), onComplete);
    }

    /// <summary>The same move, always linear (<paramref name="fall"/> changes nothing).</summary>
    public void MoveUpdateToPos(Vector3 position, float duration, bool fall, Action? onComplete)
    {
        _ = fall;
        MoveUpdateToPos(position, duration, Ease.Linear, onComplete);
    }

    public void StopMove() => Tween.Cancel(id);

    public void ScaleUpdate(Vector3 scale) => ScaleUpdate(scale, moveDuration);

    public void ScaleUpdate(Vector3 scale, float duration)
    {
        Tween.Cancel(id);
        id = transform.ScaleTo(scale, duration).SetEase(ease).Id;
    }

    /// <summary>Local move that leaves the move under way running.</summary>
    public void MoveToPos(Vector3 position, float duration, Action? onComplete = null) =>
        id = Finish(transform.MoveLocal(position, duration).SetEase(ease), onComplete);

    /// <summary>World move, replacing the move under way.</summary>
    public void MoveUpdate(Vector3 position, float duration)
    {
        Tween.Cancel(id);
        id = transform.MoveTo(position, duration).SetEase(ease).Id;
    }

    public void RotationUpdate(Vector3 angles) => RotationUpdate(angles, moveDuration);

    public void RotationUpdate(Vector3 angles, float time)
    {
        Tween.Cancel(idrotation);
        idrotation = transform.RotateLocal(angles, time).SetEase(ease).Id;
    }

    public void RotationToAngle(Vector3 angles, float time, Action? onComplete = null) =>
        idrotation = Finish(transform.RotateLocal(angles, time).SetEase(ease), onComplete);

    /// <summary>Turns a full circle about the local up axis every <paramref name="time"/> seconds, forever (<paramref name="angles"/> changes nothing).</summary>
    public void RotationLoopUpdate(Vector3 angles, float time)
    {
        _ = angles;
        Tween.Cancel(idrotation);
        idrotation = transform.RotateBy(new Vector3(0, 360f, 0), time).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).Id;
    }

    public void UpdateValue(float first, float last, Action<float> onUpdate) =>
        Tween.Value(first, last, moveDuration, onUpdate).SetEase(ease).SetLink(gameObject);

    private static int Finish(Tween t, Action? onComplete)
    {
        if (onComplete != null) t.OnComplete(onComplete);
        return t.Id;
    }
}

/// <summary>Shakes the main camera.</summary>
public sealed class CameraController : SingletonMonoBehavior<CameraController>
{
    public float shakeDuration = 0.5f;
    public float shakeStrength = 0.08f;

    public void Shake() => Shake(shakeDuration, shakeStrength, 10);

    public void Shake(float duration, float strength, int vibrato) => transform.ShakePosition(duration, strength, vibrato, 90f, fadeOut: true);
}

/// <summary>Scenery that only players without the VIP membership see, hidden the moment they buy it.</summary>
public sealed class EnvironmentContronler : Component
{
    public GameObject[] ModelsVipHiden = Array.Empty<GameObject>();
    public bool thisActive;

    protected override void Start()
    {
        thisActive = PlayerPrefsSave.isVipMembership != 1;
        foreach (var go in ModelsVipHiden) go.SetActive(thisActive);
    }

    protected override void Update() => ControllerVip(PlayerPrefsSave.isVipMembership != 1);

    public void ControllerVip(bool isActived)
    {
        if (isActived == thisActive) return;
        thisActive = isActived;
        foreach (var go in ModelsVipHiden) go.SetActive(isActived);
    }
}
