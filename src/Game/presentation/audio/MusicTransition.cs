using GarageIdle.Engine;

namespace GarageIdle.Game.Presentation.Audio;

/// <summary>Keeps one music object alive for the whole run: the first one survives scene changes, later ones remove themselves.</summary>
public sealed class MusicTransition : Component, ISingleInstance
{
    public static MusicTransition? Instance => SingleInstance.Find<MusicTransition>();

    protected override void Awake()
    {
        if (!SingleInstance.IsTheOne(this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }
}
