using System.Numerics;
using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Tests.UI;

/// <summary>A headless loop with one portrait canvas, and helpers to place elements by screen pixels.</summary>
internal sealed class UiFixture
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.rectTransform;

    /// <param name="metrics">Font metrics for this loop's texts instead of the stand-in ones.</param>
    public UiFixture(int width = 1080, int height = 1920, float match = 0f, IFontMetrics? metrics = null)
    {
        Host = new HeadlessHost(width, height);
        if (metrics != null) FontProvider.Use(metrics);
        Canvas = UIFactory.CreateCanvas("Canvas", 0, match);
        Host.Frame();
    }

    /// <summary>An image whose centre sits at <paramref name="center"/> canvas units from the canvas centre (Y up).</summary>
    public Image Image(string name, Vector2 size, Vector2 center, Transform? parent = null, bool raycast = true)
    {
        var img = UIFactory.CreateImage(name, parent ?? Root, size);
        ((RectTransform)img.transform).anchoredPosition = center;
        img.raycastTarget = raycast;
        return img;
    }

    public Button Button(string name, Vector2 size, Vector2 center, Action onClick, Transform? parent = null)
    {
        var b = UIFactory.CreateButton(name, parent ?? Root, size, onClick);
        ((RectTransform)b.transform).anchoredPosition = center;
        return b;
    }

    /// <summary>Screen pixel of a canvas point given from the canvas centre (1080 × 1920 screens: canvas units are pixels).</summary>
    public Vector2 Screen(Vector2 fromCenter) => new(Host.Runtime.Screen.width / 2f + fromCenter.X, Host.Runtime.Screen.height / 2f - fromCenter.Y);
}

/// <summary>Records the pointer events an element receives, in order.</summary>
internal sealed class PointerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add($"down{e.pointerId}");
    public void OnPointerUp(PointerEventData e) => Events.Add($"up{e.pointerId}");
    public void OnPointerClick(PointerEventData e) => Events.Add($"click{e.pointerId}");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}

/// <summary>Every character half an em wide, lines 1.25 em apart, baseline one em down: easy to reason about.</summary>
internal sealed class HalfEmMetrics : IFontMetrics
{
    public float GetAdvance(char c, float size, bool bold) => size * 0.5f;
    public float GetLineHeight(float size) => size * 1.25f;
    public float GetAscent(float size) => size;
}
