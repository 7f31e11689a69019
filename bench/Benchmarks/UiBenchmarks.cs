/*
 * Builds one screen in Setup and times three kinds of work on it. Frame changes a label and then
 * steps the host, IdleFrame only steps it, so the gap between the two is the price of the change.
 * DrawList steps nothing: it builds a draw list from the screen as the last frame left it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;

namespace GarageIdle.Benchmarks;

/// <summary>
/// Interface cost per frame for a HUD-sized screen: buttons with labels, plain labels, a filled bar, a radial timer and
/// a scrolling list laid out by a group (about 60 elements), with the mouse hovering over a button; and the same
/// screen with nothing changing at all.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    /// <summary>
    /// Kept for the whole run, so creating the list is not part of the DrawList figure.
    /// </summary>
    private readonly UIDrawList _list = new();
    private Text _money = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = UIFactory.CreateCanvas();
        var root = canvas.rectTransform;
        var panel = UISprites.RoundedRect(16);
        for (int i = 0; i < 10; i++)
        {
            // Two columns by parity, each button 140 lower than the one before: button 0 sits at
            // (-250, 800), button 9 at (250, -460).
            var b = UIFactory.CreateButton("btn" + i, root, new Vector2(300, 120), () => { }, "Upgrade " + i, panel);
            ((RectTransform)b.transform).anchoredPosition = new Vector2(i % 2 == 0 ? -250 : 250, 800 - i * 140);
        }
        for (int i = 0; i < 10; i++)
        {
            var t = UIFactory.CreateText("label" + i, root, new Vector2(400, 60), $"<color=#FFD700>{i * 1234}</color> coins <sprite=0>", 36);
            ((RectTransform)t.transform).anchoredPosition = new Vector2(0, -200 - i * 60);
        }
        _money = UIFactory.CreateText("money", root, new Vector2(500, 80), "0", 48);
        var bar = UIFactory.CreateImage("bar", root, new Vector2(600, 40), Color.green);
        bar.type = ImageType.Filled; bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = 0.4f;
        var timer = UIFactory.CreateImage("timer", root, new Vector2(120, 120), Color.white);
        timer.type = ImageType.Filled; timer.fillAmount = 0.7f;
        var scroll = UIFactory.CreateScrollView("list", root, new Vector2(800, 600));
        ((RectTransform)scroll.transform).anchoredPosition = new Vector2(0, -700);
        scroll.content!.gameObject.AddComponent<VerticalLayoutGroup>(g => { g.spacing = 10; g.childControlWidth = true; g.childForceExpandHeight = false; });
        scroll.content.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        // At their created sizes, ten rows of 150 and nine gaps of 10 come to 1590, more than the
        // list's height of 600.
        for (int i = 0; i < 10; i++)
        {
            var row = UIFactory.CreateImage("row" + i, scroll.content, new Vector2(780, 150), Color.gray, panel);
            row.type = ImageType.Sliced;
            UIFactory.CreateText("t", row.transform, new Vector2(600, 100), "Row " + i, 40);
        }
        // The pointer is placed before the 60 settling frames, so its arrival over the button
        // falls outside the measurement.
        _host.Input.MoveTo(new Vector2(290, 160));
        _host.Frames(60);
    }

    [Benchmark(Description = "UI frame: layout, pointer hover, label change")]
    public void Frame()
    {
        // Even ticks give 12.5K and odd ones 12.6K, so each call sets a text that differs from the
        // last; a constant would make this frame the same as the idle one.
        _money.text = (_tick++ & 1) == 0 ? "12.5K" : "12.6K";
        _host.Frame();
    }

    [Benchmark(Description = "UI frame with nothing changing: mouse still, no label change")]
    public void IdleFrame() => _host.Frame();

    [Benchmark(Description = "UI draw list build")]
    public int DrawList()
    {
        _list.Build(_host.Runtime);
        return _list.Commands.Count;
    }
}
