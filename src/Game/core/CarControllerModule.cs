using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>On each garage car model: scales the model when it starts and shows the spoiler fitted in its simulation scene.</summary>
public sealed class CarControllerModule : Component
{
    public float scaleValue = 0.8f;
    public GameObject[] GroupSpoiler = Array.Empty<GameObject>();
    public GameObject[] GroupWheel = Array.Empty<GameObject>();

    protected override void Start() => Init();

    public void Init() => transform.localScale = new Vector3(scaleValue);

    /// <summary>Shows spoiler <paramref name="index"/> alone; an index outside the model's spoilers changes nothing.</summary>
    public void ShowSpoiler(int index)
    {
        if (GroupSpoiler.Length == 0 || index < 0 || index >= GroupSpoiler.Length) return;
        for (int i = 0; i < GroupSpoiler.Length; i++) GroupSpoiler[i].SetActive(i == index);
    }
}
