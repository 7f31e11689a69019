using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>
/// Base of the interface animations and buttons: moves, scales and turns its object by tweens kept as integer
/// handles, so a new movement cancels the one under way (<see cref="id"/>) and a new turn the one before it
/// (<see cref="idrotation"/>).
/// </summary>
public abstract class BehaviorController : Component
{
    /// <summary>Duration of the operations that take none.</summary>
    public float moveDuration = 0.1f;
    /// <summary>Handle of the movement or scale tween under way.</summary>
    public int id;
    /// <summary>Handle of the rotation tween under way.</summary>
    public int idrotation;
    /// <summary>The ease of the operations that take none.</summary>
    public Ease ease = Ease.Linear;

    /// <summary>Local move that ignores the game's time scale, replacing the movement under way.</summary>
    public void MoveUpdateToPos(Vector3 position, float duration, Action? onComplete = null)
    {
        Tween.Cancel(id);
        id = Done(transform.MoveLocal(position, duration).SetEase(ease).SetUpdate(true), onComplete).Id;
    }

    public void MoveUpdateToPos(Vector3 position, float duration, Ease withEase, Action? onComplete = null)
    {
        Tween.Cancel(id);
        id = Done(transform.MoveLocal(position, duration).SetEase(withEase), onComplete).Id;
    }

    /// <summary>Local move, always linear (<paramref name="fall"/> changes nothing).</summary>
    public void MoveUpdateToPos(Vector3 position, float duration, bool fall, Action? onComplete = null)
    {
        Tween.Cancel(id);
        id = Done(transform.MoveLocal(position, duration).SetEase(Ease.Linear), onComplete).Id;
    }

    public void StopMove() => Tween.Cancel(id);

    public void ScaleUpdate(Vector3 scale) => ScaleUpdate(scale, moveDuration);

    public void ScaleUpdate(Vector3 scale, float duration)
    {
        Tween.Cancel(id);
        id = transform.ScaleTo(scale, duration).SetEase(ease).Id;
    }

    /// <summary>Local move that leaves the movement under way running.</summary>
    public void MoveToPos(Vector3 position, float duration, Action? onComplete = null) =>
        id = Done(transform.MoveLocal(position, duration).SetEase(ease), onComplete).Id;

    /// <summary>World move, replacing the movement under way.</summary>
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
        idrotation = Done(transform.RotateLocal(angles, time).SetEase(ease), onComplete).Id;

    /// <summary>Turns the object about its local up axis, once per <paramref name="time"/>, forever (<paramref name="angles"/> is not used).</summary>
    public void RotationLoopUpdate(Vector3 angles, float time)
    {
        Tween.Cancel(idrotation);
        idrotation = transform.RotateBy(new Vector3(0f, 360f, 0f), time).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).Id;
    }

    private static Tween Done(Tween t, Action? onComplete) => onComplete == null ? t : t.OnComplete(onComplete);
}
