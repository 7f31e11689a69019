using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Screens;

/// <summary>
/// The reset offer's opening: the covered box (child 4) shakes and bursts, and the offer itself (child 0) springs
/// up from nothing. Its settled look is child 0 shown and child 4 hidden.
/// </summary>
public sealed class ResetOfferAnimation : Component
{
    private Tween _play;

    public const int ContentChild = 0, CoverChild = 4;

    private Transform? Child(int i) => i < transform.childCount ? transform.GetChild(i) : null;

    public void Play()
    {
        _play.Kill();
        var content = Child(ContentChild);
        var cover = Child(CoverChild);
        if (content == null || cover == null) { Settle(); return; }
        content.gameObject.SetActive(true);
        content.localScale = Vector3.Zero;
        cover.gameObject.SetActive(true);
        cover.localScale = Vector3.One;
        var coverImage = cover.gameObject.GetComponent<Image>();
        if (coverImage != null) coverImage.color = coverImage.color.WithAlpha(1f);
        var seq = Sequence.Create();
        seq.Append(cover.PunchRotation(new Vector3(0f, 0f, 12f), 0.6f, 8, 0.5f));
        seq.Append(cover.ScaleTo(1.4f, 0.25f).SetEase(Ease.OutQuad));
        if (coverImage != null) seq.Join(coverImage.FadeTo(0f, 0.25f));
        seq.AppendCallback(() => cover.gameObject.SetActive(false));
        seq.Append(content.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack));
        _play = seq.AsTween.SetLink(gameObject);
    }

    /// <summary>Stops the opening and shows the offer as it ends.</summary>
    public void Settle()
    {
        _play.Kill();
        var content = Child(ContentChild);
        var cover = Child(CoverChild);
        if (content != null) { content.gameObject.SetActive(true); content.localScale = Vector3.One; }
        cover?.gameObject.SetActive(false);
    }

    public bool IsPlaying => _play.IsActive;
}
