using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Game.Presentation.Ui;

/// <summary>
/// A burst of interface pictures (coins, confetti) from this element's centre: each piece flies out, then falls
/// and fades. The pieces are made once and reused by every later burst.
/// </summary>
public sealed class UiBurst : Component
{
    public UiPicture? picture;
    public Vector2 pieceSize = new(48, 48);
    public Color[] colours = { Color.white };
    public int count = 12;
    /// <summary>How far the pieces fly out, in canvas units.</summary>
    public float radius = 200f;
    public float fall = 140f;
    public float seconds = 0.9f;

    private readonly List<Image> _pieces = new();
    // One hide callback per piece, made with the piece: a burst then starts no new delegates.
    private readonly List<Action> _hide = new();

    public void Play()
    {
        if (picture == null || !gameObject.activeInHierarchy) return;
        while (_pieces.Count < count)
        {
            var img = UiKit.Picture("Piece", transform, picture, pieceSize);
            img.preserveAspect = false;
            _pieces.Add(img);
            var piece = img.gameObject;
            _hide.Add(() => piece.SetActive(false));
        }
        for (int i = 0; i < count; i++)
        {
            var img = _pieces[i];
            var t = img.transform;
            t.KillTweens();
            img.gameObject.SetActive(true);
            float angle = Rng.Range(0f, MathF.Tau);
            float reach = radius * Rng.Range(0.45f, 1f);
            var target = new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach * 0.8f + radius * 0.25f, 0f);
            t.localPosition = Vector3.Zero;
            t.localScale = new Vector3(Rng.Range(0.6f, 1.1f));
            t.localEulerAngles = new Vector3(0f, 0f, Rng.Range(0f, 360f));
            img.color = colours[i % colours.Length];
            float outTime = seconds * 0.5f, dropTime = seconds * 0.5f;
            var seq = Sequence.Create();
            seq.Append(t.MoveLocal(target, outTime).SetEase(Ease.OutCubic));
            seq.Join(t.RotateBy(new Vector3(0f, 0f, Rng.Range(-360f, 360f)), seconds).SetEase(Ease.Linear));
            seq.Insert(outTime, t.MoveLocalBy(new Vector3(0f, -fall, 0f), dropTime).SetEase(Ease.InQuad));
            seq.Insert(outTime, img.FadeTo(0f, dropTime).SetEase(Ease.Linear));
            seq.AppendCallback(_hide[i]);
            seq.AsTween.SetLink(img.gameObject);
        }
    }
}
