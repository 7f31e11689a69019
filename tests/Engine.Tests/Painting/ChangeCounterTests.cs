/*
 * Checks that ChangeCounter keeps a correct count of the texels that still differ from a reference
 * colour while a body is painted, and that CoverageBar turns such counts into a fill and a
 * percentage. A counter makes its first count in a host frame and then follows each stroke at
 * once, so the tests run a frame after setup but none between a stroke and its check. FullRecount
 * is the slow reference for the running count. The bar refreshes only in a frame.
 */
using System.Numerics;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;
using static GarageIdle.Engine.Tests.Painting.PaintBodies;

namespace GarageIdle.Engine.Tests.Painting;

public class ChangeCounterTests
{
    /// <summary>
    /// Visits every texel of the map and skips those that are not interior. A texel's difference is
    /// the largest one among the chosen channels, not their sum, and it counts only when strictly
    /// above the limit.
    /// </summary>
    private static int FullRecount(PaintableTexture body, Color32 reference, int limit, ColorChannels channels)
    {
        var map = body.Map;
        int n = 0;
        for (int i = 0; i < map.Count; i++)
        {
            if (!map.Interior[i]) continue;
            var c = body.texture!.Pixels[map.Pixels[i]];
            int d = 0;
            if ((channels & ColorChannels.R) != 0) d = Math.Max(d, Math.Abs(c.r - reference.r));
            if ((channels & ColorChannels.G) != 0) d = Math.Max(d, Math.Abs(c.g - reference.g));
            if ((channels & ColorChannels.B) != 0) d = Math.Max(d, Math.Abs(c.b - reference.b));
            if ((channels & ColorChannels.A) != 0) d = Math.Max(d, Math.Abs(c.a - reference.a));
            if (d > limit) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(ColorChannels.A, 0.1f, 1)]
    [InlineData(ColorChannels.RGBA, 0.2f, 2)]
    [InlineData(ColorChannels.RGB, 0.05f, 3)]
    public void Incremental_count_matches_a_full_recount_after_random_strokes(ColorChannels channels, float threshold, int seed)
    {
        var host = new HeadlessHost(64, 64);
        var body = Body(Primitives.Sphere(0.5f, 32, 16), 96);
        var reference = new Color(0.9f, 0.2f, 0.2f, 1f);
        var counter = body.gameObject.AddComponent<ChangeCounter>(c => { c.color = reference; c.threshold = threshold; c.channels = channels; });
        host.Frame();
        // The threshold becomes a byte step: 0.1 * 255 is 25.5 and rounds to 26, so a difference
        // of 26 does not count and 27 does.
        int limit = (int)MathF.Round(threshold * 255f);
        Assert.Equal(FullRecount(body, reference.ToColor32(), limit, channels), counter.count);
        var rng = new RandomSource(seed);
        for (int s = 0; s < 60; s++)
        {
            var at = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
            // About one stroke in three uses the reference colour, so the count has to fall as
            // well as rise.
            var color = rng.Next(3) == 0 ? reference : new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), rng.NextSingle());
            body.PaintSphere(at, 0.05f + rng.NextSingle() * 0.25f, color, rng.NextSingle(), rng.NextSingle());
            // Every tenth stroke adds a decal that holds the reference colour and another one, so
            // a single stroke can move texels both ways.
            if (s % 10 == 9) body.PaintDecal(at, -at, Vector3.UnitY, TopBottom(8, 8, reference, Color.blue), 0.3f, 0.4f, Color.white);
            // No frame runs before this check, so the count has to be current as soon as the paint
            // call returns. Checking after each stroke also shows which one first went wrong.
            Assert.Equal(FullRecount(body, reference.ToColor32(), limit, channels), counter.count);
        }
        Assert.Equal(body.Map.InteriorCount, counter.total);
        Assert.Equal(counter.count / (float)counter.total, counter.ratio, 6);
    }

    [Fact]
    public void Ratio_is_zero_only_before_the_first_count_and_stays_above_zero_when_finished()
    {
        var host = new HeadlessHost(64, 64);
        var body = Body(BodyMeshes.Cube(), 64);
        // Only alpha is compared, so a red or blue stroke counts as done even against a white
        // reference.
        var counter = body.gameObject.AddComponent<ChangeCounter>(c => { c.color = Color.white; c.channels = ColorChannels.A; });
        Assert.False(counter.counted);
        // A ratio of exactly zero is reserved for a counter that has not counted yet.
        Assert.Equal(0f, counter.ratio);

        host.Frame();
        Assert.Equal(1f, counter.ratio); // nothing done yet

        body.PaintSphere(new Vector3(0, 0, -0.5f), 0.3f, Color.red);
        Assert.InRange(counter.ratio, 0.5f, 0.999f);

        body.PaintSphere(Vector3.Zero, 2f, Color.blue); // every texel covered, whatever the colour
        // The count does reach zero here, but the ratio stays slightly above it, so callers can
        // tell a finished body from an uncounted one. Coverage has no such floor and reads exactly
        // 1.
        Assert.Equal(0, counter.count);
        Assert.True(counter.ratio > 0f && counter.ratio <= 0.1f, "a finished body counts as done, never as 'not counted'");
        Assert.Equal(1f, counter.coverage);

        body.SetBaseColor(Blank); // a fresh start recounts at once
        Assert.Equal(1f, counter.ratio);

        counter.enabled = false; // a counter that stops listening forgets its count
        Assert.Equal(0f, counter.ratio);
        counter.enabled = true;
        // Enabling does not count by itself; the new count comes with the next frame.
        host.Frame();
        Assert.Equal(1f, counter.ratio);
    }

    [Fact]
    public void A_counter_on_another_object_counts_the_body_it_is_given()
    {
        var host = new HeadlessHost(64, 64);
        var body = Body(BodyMeshes.Cube(), 48);
        // The Bar object has no body of its own, so the counter must use the one assigned to it.
        var bar = new GameObject("Bar").AddComponent<ChangeCounter>(c => { c.paintableTexture = body; c.channels = ColorChannels.A; });
        host.Frame();
        body.PaintSphere(new Vector3(0, 0, -0.5f), 5f, Color.red);
        Assert.Equal(0, bar.count);
    }

    [Fact]
    public void Texels_left_out_by_place_never_count_and_strokes_there_change_nothing()
    {
        var host = new HeadlessHost(64, 64);
        var body = Body(BodyMeshes.Cube(), 64);
        var counter = body.gameObject.AddComponent<ChangeCounter>(c => { c.color = Color.red; c.channels = ColorChannels.A; });
        host.Frame();
        int all = counter.total;
        // Leave out the underside: the body can then be finished from above and the sides.
        counter.countsWhere = (_, n) => n.Y > -0.5f;
        // The six sides take equal shares, so leaving one out keeps about five sixths of the
        // texels. The 40 either way covers rounding at the borders.
        Assert.InRange(counter.total, all * 5 / 6 - 40, all * 5 / 6 + 40);
        Assert.Equal(counter.total, counter.count);
        // The sphere is centred on the underside and its radius of 0.3 does not reach the sides
        // half a unit away, so it touches only texels that are left out.
        body.PaintSphere(new Vector3(0, -0.5f, 0), 0.3f, Color.red);
        Assert.Equal(counter.total, counter.count);
        body.PaintSphere(new Vector3(0, 0.5f, 0), 0.3f, Color.red);
        Assert.True(counter.count < counter.total);
        // A side's corners lie about 0.71 from its centre, so a radius of 1.2 covers each of the
        // five counted sides completely.
        foreach (var p in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            body.PaintSphere(p * 0.5f, 1.2f, Color.red);
        Assert.True(counter.ratio > 0f && counter.ratio < 0.02f, $"ratio {counter.ratio}");
        counter.countsWhere = null;
        // Clearing the filter brings the left-out texels back into the total without a new frame.
        Assert.Equal(all, counter.total);
    }

    [Fact]
    public void Coverage_bar_shows_the_share_done_of_its_counters_as_fill_and_whole_percents()
    {
        var host = new HeadlessHost(1080, 1920);
        var a = Body(BodyMeshes.Cube(), 32, name: "A");
        // B stands five units away, so a sphere of radius 2 around either body cannot touch the
        // other. Its map is twice as wide, which gives it roughly four times the texels of A.
        var b = Body(BodyMeshes.Cube(), 64, position: new Vector3(5, 0, 0), name: "B");
        var ca = a.gameObject.AddComponent<ChangeCounter>(c => c.channels = ColorChannels.A);
        var cb = b.gameObject.AddComponent<ChangeCounter>(c => c.channels = ColorChannels.A);
        var canvas = UIFactory.CreateCanvas();
        var fill = UIFactory.CreateImage("SandingFill", canvas.transform, new Vector2(400, 40));
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal;
        var label = UIFactory.CreateText("Count", canvas.transform, new Vector2(200, 40), "");
        var bar = fill.gameObject.AddComponent<CoverageBar>(x => { x.counters.Add(ca); x.counters.Add(cb); x.text = label; });
        Assert.Equal(0f, bar.coverage); // nothing counted yet
        host.Frame();
        // An untouched body has a ratio of 1, but the bar shows the share done, which is 0.
        Assert.Equal(0f, fill.fillAmount);
        Assert.Equal("0%", label.text);

        b.PaintSphere(new Vector3(5, 0, 0), 2f, Color.green); // the bigger body, all of it
        host.Frame();
        // Bodies are weighed by their texels, not averaged: finishing only B gives well over one
        // half.
        float expected = cb.total / (float)(ca.total + cb.total);
        Assert.Equal(expected, fill.fillAmount, 5);
        // The cast cuts off the fraction, so 0.799 shows as 79% and a bar just short of the end
        // does not claim 100%.
        Assert.Equal($"{(int)(expected * 100)}%", label.text);

        a.PaintSphere(Vector3.Zero, 2f, Color.green);
        host.Frame();
        Assert.Equal(1f, fill.fillAmount);
        Assert.Equal("100%", label.text);
    }
}
