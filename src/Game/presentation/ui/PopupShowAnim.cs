using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Presentation.Audio;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>
/// Pops a popup open: its parts start at scale 0 and grow to full size one after another, the first in 0.25 s and
/// each later one in 0.2 s with a bounce; showing plays the open sound, hiding the close sound.
/// </summary>
public sealed class PopupShowAnim : Component
{
    /// <summary>The popup's parts in reveal order.</summary>
    public List<Transform> listObject = new();

    private Tween _reveal;

    public const float FirstPartSeconds = 0.25f, LaterPartSeconds = 0.2f;

    protected override void OnEnable()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySoundPopup(sound.clip_popup_open);
        _reveal.Kill();
        foreach (var part in listObject) part.localScale = Vector3.Zero;
        var seq = Sequence.Create();
        for (int i = 0; i < listObject.Count; i++)
        {
            var t = listObject[i];
            seq.Append(i == 0
                ? t.ScaleTo(1f, FirstPartSeconds).SetEase(Ease.Linear)
                : t.ScaleTo(1f, LaterPartSeconds).SetEase(Ease.OutBounce));
        }
        _reveal = seq.AsTween.SetLink(gameObject);
    }

    protected override void OnDisable()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySoundPopup(sound.clip_popup_close);
    }
}
