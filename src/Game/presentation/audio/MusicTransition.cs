using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation.Audio;

/// <summary>Keeps one music object alive for the whole run: the first one survives scene changes, later ones remove themselves.</summary>
public sealed class MusicTransition : Component
{
    public static MusicTransition? Instance { get; private set; }

    // The loop the kept instance belongs to: a new loop (a test, a restart) starts over.
    private Runtime? _loop;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.gameObject.IsDestroyed && Instance._loop == Runtime.Current)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        _loop = Runtime.Current;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
