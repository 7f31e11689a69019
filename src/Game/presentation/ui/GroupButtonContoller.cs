using System.Collections;
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>
/// Makes a group of buttons pulse in turn to draw the eye: first after <see cref="startTime"/> seconds, then every
/// <see cref="delayTime"/> seconds, each member 0.3 s after the one before.
/// </summary>
public sealed class GroupButtonContoller : Component
{
    public List<Transform> GroupObject = new();
    /// <summary>Optional parent whose children make the group when <see cref="GroupObject"/> is empty.</summary>
    public Transform? parentGroup;
    public bool isActive;
    public float startTime = 1f;
    public float delayTime = 5f;
    public float curTime;
    public bool isStart;

    protected override void Start() => StartCoroutine(CollectNextFrame());

    private IEnumerator CollectNextFrame()
    {
        yield return null;
        if (GroupObject.Count > 0) yield break;
        if (parentGroup == null) { enabled = false; yield break; }
        for (int i = 0; i < parentGroup.childCount; i++) GroupObject.Add(parentGroup.GetChild(i));
    }

    protected override void OnEnable() => isActive = true;

    protected override void Update()
    {
        if (!isActive) return;
        curTime += Time.deltaTime;
        if (!isStart)
        {
            if (curTime > startTime) { isStart = true; Pulse(); }
        }
        else if (curTime > delayTime)
        {
            Pulse();
            curTime = 0f;
        }
    }

    private void Pulse()
    {
        for (int i = 0; i < GroupObject.Count; i++)
            GroupObject[i].PunchScale(new Vector3(0.1f), 1.2f, 1, 0f).SetDelay(i * 0.3f);
    }
}
