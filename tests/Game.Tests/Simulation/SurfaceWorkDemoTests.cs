/*
 * Lets the surface work demo run by itself for seven seconds and checks that sanding and painting
 * both progress, that the bars report it and that the tools keep to their own car.
 */
using GarageIdle.Engine;
using GarageIdle.Engine.Painting;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Simulation;

namespace GarageIdle.Game.Tests.Simulation;

public class SurfaceWorkDemoTests
{
    [Fact]
    public void The_tools_work_both_cars_and_the_bars_follow()
    {
        var host = new HeadlessHost(540, 960);
        host.Runtime.Scenes.Register(SurfaceWorkDemo.SceneName, SurfaceWorkDemo.Build);
        host.LoadScene(SurfaceWorkDemo.SceneName);
        host.RunSeconds(4);
        var bars = GarageIdle.Engine.Object.FindObjectsOfType<CoverageBar>();
        Assert.Equal(2, bars.Length);
        var sanding = bars.Single(b => b.name == "SandingFill");
        var painting = bars.Single(b => b.name == "PaintingFill");
        // These readings after four seconds are the baseline; three seconds later both must have
        // grown, which shows that the work goes on.
        float sand0 = sanding.coverage, paint0 = painting.coverage;
        Assert.True(sand0 > 0.02f, $"sanded {sand0}");
        Assert.True(paint0 > 0.05f, $"painted {paint0}");
        Assert.True(GarageIdle.Engine.Object.FindObjectOfType<HitScreen>() != null);

        host.RunSeconds(3);
        Assert.True(sanding.coverage > sand0 && painting.coverage > paint0);
        Assert.Equal(sanding.coverage, sanding.GetComponent<Image>()!.fillAmount, 5);
        // The two bodies are worked by their own tools only: nothing red on the sanded car.
        var sandBody = GameObject.Find("CarBody")!.GetComponent<PaintableTexture>()!;
        // A single visible texel with strong red and little green on the sanded body would mean
        // that the spray had reached the wrong car.
        Assert.DoesNotContain(sandBody.texture!.Pixels, p => p.a > 0 && p.r > 200 && p.g < 90);
    }
}
