using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation.Audio;

/// <summary>Keeps one music object alive for the whole run: the first one survives scene changes, later ones remove themselves.</summary>
public sealed class MusicTransition : Component
{
    public static MusicTransition? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && !Instance.gameObject.IsDestroyed && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
