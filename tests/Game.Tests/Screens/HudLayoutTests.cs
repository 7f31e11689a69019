/*
 * Places a garage in windows of different shapes and checks, in window pixels, where the HUD
 * lands. The tests start a GarageDriver, let simulated seconds pass so that moving widgets settle,
 * then compare rectangles gathered by Elements and GarageRect. Both helpers measure the moment
 * they are called, so a snapshot taken before a resize stays valid as the reference for a later
 * one. Screen Y grows downwards here, so a smaller Y means higher in the window.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Presentation;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Tests.Screens;

/// <summary>The garage's HUD in a wide window: side columns that keep clear of each other and of the garage.</summary>
public class HudLayoutTests
{
    // Far enough on for every HUD button: the shop and world map revealed, BOOST and QUESTS shown, a booster running.
    private static GarageDriver Garage(int w, int h) => new(() =>
    {
        PlayerPrefsSave.numStepTutorial = 5;
        PlayerPrefsSave.Level = 12;
        PlayerPrefsSave.MapBooterFirstOpen = 1;
        // Slot level 12 is above 7, the highest level one open station allows, so station 1 is
        // opened along with it.
        GarageWorld.UnlockStation(1);
        GarageWorld.SetSlotLevel(12);
        PlayerPrefsSave.SetTotalItemBooster(EnumShop.Booster, 2, 600);
    }, w, h);

    /// <summary>Every HUD element a player sees in the garage, by name, as drawn now.</summary>
    private static List<(string name, Rect rect, Vector2 pivot)> Elements(GameUIManager hud)
    {
        // Money, level and income are measured by the parent of their label, so the rectangle
        // covers the whole card and not only the text. A widget that is null stays in this list as
        // null and is dropped by the filter below instead of throwing.
        var list = new List<(string, GameObject?)>
        {
            ("level", hud.txtLevel?.transform.parent?.gameObject), ("level up", hud.btnLevelUp),
            ("money", hud.txtCoin?.transform.parent?.gameObject), ("income", hud.txtIncomePerSec?.transform.parent?.gameObject),
            ("diamonds", hud.txtMoney?.transform.parent?.gameObject), ("settings", hud.buttonSetting?.gameObject),
            ("speed", hud.speedBtn?.gameObject), ("price", hud.priceBtn?.gameObject), ("cars", hud.slotBtn?.gameObject),
            ("shop", hud.buttonShop?.gameObject), ("map", hud.buttonWorldMap?.gameObject), ("boost", hud.buttonMapBooter?.gameObject),
            ("quests", PopupQuest.instance?.buttonDaily), ("goals", PopupQuest.instance?.buttonQuest),
            ("vip", GameObject.Find("VipButton")), ("boosters", GameObject.Find("BoosterBar")),
        };
        // Hidden widgets, and those no more than one unit wide, are left out. The order of the
        // list above is kept, which lets two snapshots be compared entry by entry.
        return list.Where(e => e.Item2 is { activeInHierarchy: true } && e.Item2.transform is RectTransform { rect.width: > 1 })
            .Select(e => (e.Item1, ((RectTransform)e.Item2!.transform).GetScreenRect(), PivotOf((RectTransform)e.Item2!.transform))).ToList();
    }

    /// <summary>
    /// The position of a RectTransform is its pivot, which scaling leaves in place, so this point
    /// holds still while a pulsing button's rectangle grows and shrinks.
    /// </summary>
    private static Vector2 PivotOf(RectTransform rt) => rt.gameObject.GetComponentInParent<Canvas>()!.WorldToScreen(rt.position);

    /// <summary>The screen rectangle the garage's outline is drawn in.</summary>
    private static Rect GarageRect(GarageDriver w)
    {
        // Starting from the opposite extremes makes the first projected point set all four sides;
        // later points can only widen the box.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in GarageLayout.ViewPoints())
        {
            // The projection goes through the world's current view, so the result changes when the
            // camera is refitted to another window shape.
            var s = w.World.ScreenOf(p);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// The widths are about 1.78, 2.37 and 1.1 times the heights, and the wide layout must hold at
    /// all three, including the one that is nearly square.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]   // 16 : 9
    [InlineData(2560, 1080)]  // 21 : 9
    [InlineData(1100, 1000)]  // barely wider than tall
    public void In_a_wide_window_no_element_overlaps_another_the_garage_or_the_window_edge(int width, int height)
    {
        using var w = Garage(width, height);
        w.World.Seconds(3);
        var hud = w.Hud;
        Assert.True(hud.hudLayout!.IsWide);
        var elements = Elements(hud);
        // Elements silently omits what is not shown, so a missing widget would pass the overlap
        // checks below. "level up" and "goals" are not demanded here, but they are checked like
        // the others when present.
        foreach (var name in new[] { "level", "money", "income", "diamonds", "settings", "speed", "price", "cars", "shop", "map", "boost", "quests", "vip", "boosters" })
            Assert.True(elements.Any(e => e.name == name), $"{name} is not shown");
        var garage = GarageRect(w);
        foreach (var (name, r, _) in elements)
        {
            // Touching the edge is allowed: a rectangle from 0 to exactly the window's width still
            // passes.
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{name} at {r} leaves the {width}x{height} window");
            Assert.False(r.Overlaps(garage), $"{name} at {r} covers the garage at {garage}");
        }
        // Starting j at i + 1 compares a pair once and keeps an element from being tested against
        // itself.
        for (int i = 0; i < elements.Count; i++)
            for (int j = i + 1; j < elements.Count; j++)
                Assert.False(elements[i].rect.Overlaps(elements[j].rect), $"{elements[i].name} at {elements[i].rect} overlaps {elements[j].name} at {elements[j].rect}");
        // A flying bonus item keeps between the columns wherever it hovers: over no button, card or label.
        var boosters = BoosterManager.Instance!;
        var canvas = boosters.flyLeft!.gameObject.GetComponentInParent<Canvas>()!;
        // The item's side is converted to window pixels to match the screen rectangles. At a scale
        // of 0.5 it is 150 px, reaching 75 px to either side of its centre.
        float item = 300f * CameraFit.InterfaceScale(width, height);
        foreach (var x in new[] { boosters.flyLeft, boosters.flyRight! })
            foreach (var y in new[] { boosters.flyBottom!, boosters.flyTop! })
            {
                // X comes from a left or right marker and Y from a bottom or top one, so the two
                // loops visit the four corners of the hovering range.
                var at = canvas.WorldToScreen(x.position) with { Y = canvas.WorldToScreen(y.position).Y };
                var reach = new Rect(at.X - item / 2, at.Y - item / 2, item, item);
                foreach (var (name, r, _) in elements)
                    Assert.False(r.Overlaps(reach), $"a bonus item at {at} would cover {name} at {r}");
            }
        // The cards stand in one column, SPEED on top, and the garage gets most of the window's height.
        Assert.True(((RectTransform)hud.speedBtn!.transform).GetScreenRect().center.Y < ((RectTransform)hud.slotBtn!.transform).GetScreenRect().center.Y);
        // For the 1280x720 window this asks for more than 540 px.
        Assert.True(garage.height > height * 0.75f, $"the garage is {garage.height} px tall in a {height} px window");
    }

    /// <summary>
    /// The first tall snapshot is the reference: the window goes wide and back, and the places must
    /// match it again.
    /// </summary>
    [Fact]
    public void Resizing_switches_the_layout_and_turning_tall_again_restores_every_place()
    {
        using var w = Garage(720, 1280);
        w.World.Seconds(3);
        var tall = Elements(w.Hud);
        Assert.False(w.Hud.hudLayout!.IsWide);
        float tallGarage = GarageRect(w).height;

        // Both sizes are set before time moves on, so no frame sees a half-changed 1280x1280
        // window.
        w.World.Runtime.Screen.width = 1280; w.World.Runtime.Screen.height = 720;
        w.World.Seconds(0.5);
        Assert.True(w.Hud.hudLayout.IsWide);
        var wide = Elements(w.Hud);
        var cards = wide.Where(e => e.name is "speed" or "price" or "cars").Select(e => e.rect).ToList();
        Assert.All(cards, c => Assert.Equal(cards[0].center.X, c.center.X, 1f));
        Assert.True(GarageRect(w).height > 720 * 0.75f, "the camera fits the garage to the new shape");

        w.World.Runtime.Screen.width = 720; w.World.Runtime.Screen.height = 1280;
        w.World.Seconds(0.5);
        Assert.False(w.Hud.hudLayout.IsWide);
        var back = Elements(w.Hud);
        // Zip below pairs entries by position and stops at the shorter list, so names and order
        // have to agree first.
        Assert.Equal(tall.Select(e => e.name), back.Select(e => e.name));
        // By their own points: buttons pulse and breathe about them, so their size changes from one moment to the next.
        foreach (var (a, b) in tall.Zip(back))
            Assert.True((a.pivot - b.pivot).Length() < 0.5f, $"{a.name} was at {a.pivot} and came back at {b.pivot}");
        Assert.Equal(tallGarage, GarageRect(w).height, 0.5f);
    }

    /// <summary>
    /// With no car bought, CARS is the only card. The test follows it from wide to tall and back,
    /// then buys a car and checks that SPEED and PRICE join above it.
    /// </summary>
    [Fact]
    public void A_new_garage_in_a_wide_window_keeps_the_lone_cars_card_at_the_column_foot_and_the_middle_of_a_tall_one()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 1000f, 1280, 720);
        var slot = (RectTransform)w.Hud.slotBtn!.transform;
        var column = (RectTransform)slot.parent!;
        Assert.False(w.Hud.speedBtn!.gameObject.activeSelf);
        var lone = slot.GetScreenRect();
        // The card must lie wholly inside the window and start right of x = 1080, which puts it in
        // the right-hand column.
        Assert.True(lone.xMax <= 1280 && lone.yMax <= 720 && lone.xMin > 1280 - 200, $"the CARS card is at {lone}");
        // The column's backing holds just that card, not two empty places above it.
        Assert.True(column.GetScreenRect().height < lone.height * 1.5f, $"the column is {column.GetScreenRect()} for a card at {lone}");

        // Turned tall, the card stands alone in the middle of the bar, as the tutorial puts it there.
        w.World.Runtime.Screen.width = 720; w.World.Runtime.Screen.height = 1280;
        w.World.Seconds(0.2);
        // Half of the 720 px width, give or take one pixel.
        Assert.Equal(360f, GarageDriver.Centre(w.Hud.slotBtn).X, 1f);
        // The window is made wide again before the purchase, because the card's earlier rectangle
        // is compared with positions after it.
        w.World.Runtime.Screen.width = 1280; w.World.Runtime.Screen.height = 720;
        w.World.Seconds(0.2);

        w.Click(w.Hud.slotBtn);
        w.World.Seconds(0.6);
        Assert.True(w.Hud.speedBtn.gameObject.activeSelf);
        var rects = new[] { w.Hud.speedBtn, w.Hud.priceBtn!, w.Hud.slotBtn }.Select(b => ((RectTransform)b.transform).GetScreenRect()).ToArray();
        Assert.All(rects, r => Assert.Equal(lone.center.X, r.center.X, 1f));
        // CARS keeps its place at the foot, so the column has to grow upwards when the other two
        // cards appear.
        Assert.Equal(lone.center.Y, rects[2].center.Y, 1f);
        Assert.True(rects[0].yMax <= rects[1].yMin && rects[1].yMax <= rects[2].yMin, "SPEED, PRICE and CARS stack downwards without overlapping");
        Assert.True(column.GetScreenRect().yMin <= rects[0].yMin, "the column grew to hold all three");
    }
}
