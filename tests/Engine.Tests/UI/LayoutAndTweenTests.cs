using System.Numerics;
using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Tests.UI;

/// <summary>Change stamps are shared by every loop in the process: a size changed by a test running beside these
/// would bring a pass of its own and put a moved row back, so these run alone.</summary>
[CollectionDefinition(nameof(LayoutStampsRunAlone), DisableParallelization = true)]
public sealed class LayoutStampsRunAlone;

[Collection(nameof(LayoutStampsRunAlone))]
public class LayoutAndTweenTests
{
    [Fact]
    public void A_tween_moving_a_row_keeps_it_there_until_something_the_column_reads_changes()
    {
        // The column does not fight an animation every frame: a slide or a turn of a row stands until a size or a
        // text changes, when the row is put back in its place.
        var ui = new UiFixture();
        var box = UIFactory.Create("box", ui.Root, new Vector2(400, 400));
        box.gameObject.AddComponent<VerticalLayoutGroup>(g => { g.childControlWidth = false; g.childForceExpandWidth = false; g.childForceExpandHeight = false; });
        var kids = LayoutGroupTests.Children(box, (100, 50), (100, 70));
        var label = UIFactory.CreateText("label", box, new Vector2(100, 10), "Hi", 20);
        label.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        ui.Host.Frame();
        Assert.Equal(new Rect(0, 50, 100, 70), LayoutGroupTests.FromTopLeft(kids[1]));

        kids[1].MoveLocalBy(new Vector3(40, -10, 0), 0.5f);
        kids[1].RotateLocal(new Vector3(0, 0, 30), 0.5f);
        ui.Host.RunSeconds(0.25);
        var halfway = LayoutGroupTests.FromTopLeft(kids[1]);
        Assert.InRange(halfway.x, 1, 39);
        ui.Host.RunSeconds(0.5);
        Assert.Equal(new Rect(40, 60, 100, 70), LayoutGroupTests.FromTopLeft(kids[1]));
        Assert.Equal(30, kids[1].localEulerAngles.Z, 2);
        ui.Host.Frames(3);
        Assert.Equal(new Rect(40, 60, 100, 70), LayoutGroupTests.FromTopLeft(kids[1]));

        kids[0].sizeDelta = new Vector2(100, 60);
        ui.Host.Frame();
        Assert.Equal(new Rect(0, 60, 100, 70), LayoutGroupTests.FromTopLeft(kids[1]));

        // A text that grows re-lays out the column too, moved rows and all.
        kids[1].MoveLocalBy(new Vector3(25, 0, 0), 0.1f);
        ui.Host.RunSeconds(0.3);
        Assert.Equal(25, LayoutGroupTests.FromTopLeft(kids[1]).x);
        float labelTop = LayoutGroupTests.FromTopLeft(label.rectTransform).y;
        label.text = "Hi\nthere";
        ui.Host.Frame();
        Assert.Equal(0, LayoutGroupTests.FromTopLeft(kids[1]).x);
        Assert.Equal(labelTop, LayoutGroupTests.FromTopLeft(label.rectTransform).y);
        Assert.True(label.rectTransform.rect.height > 20 * 1.5f);
    }

    [Fact]
    public void A_tween_scaling_a_row_restacks_a_column_that_reads_scales_every_frame()
    {
        var ui = new UiFixture();
        var box = UIFactory.Create("box", ui.Root, new Vector2(400, 400));
        box.gameObject.AddComponent<VerticalLayoutGroup>(g => { g.childScaleHeight = true; g.childForceExpandHeight = false; });
        var kids = LayoutGroupTests.Children(box, (100, 50), (100, 70));
        ui.Host.Frame();
        Assert.Equal(50, LayoutGroupTests.FromTopLeft(kids[1]).y);
        kids[0].ScaleTo(2f, 0.5f);
        ui.Host.RunSeconds(0.25);
        float mid = LayoutGroupTests.FromTopLeft(kids[1]).y;
        Assert.InRange(mid, 51, 99);
        Assert.InRange(50 * kids[0].localScale.Y - mid, 0, 3); // the pass may see the scale of the frame before
        ui.Host.RunSeconds(0.5);
        Assert.Equal(100, LayoutGroupTests.FromTopLeft(kids[1]).y, 1);
    }
}
