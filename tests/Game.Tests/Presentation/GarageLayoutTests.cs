/*
 * Checks the garage's geometry without drawing it. One test measures parked cars and waiting
 * points against the centre line of each map's track. The other builds a camera for a range of
 * window sizes, lets CameraFit fit it, and projects the layout's view points back to pixels to
 * compare them with the band left free by the interface. It then casts rays through the window
 * corners to make sure they meet the ground.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Presentation;

namespace GarageIdle.Game.Tests.Presentation;

public class GarageLayoutTests
{
    /// <summary>
    /// Shortest distance from p to a closed loop, where the modulo joins the last point to the
    /// first. Each segment is projected on and clamped to its ends: for p (0,1), a (-1,0) and b
    /// (1,0), t is 2 / 4 = 0.5 and the distance is 1. The 1e-9 floor avoids dividing by zero when
    /// two neighbouring points coincide. An empty loop gives float.MaxValue.
    /// </summary>
    private static float DistanceToPolyline(Vector2 p, IReadOnlyList<Vector2> loop)
    {
        float best = float.MaxValue;
        for (int i = 0; i < loop.Count; i++)
        {
            var a = loop[i]; var b = loop[(i + 1) % loop.Count];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(1e-9f, ab.LengthSquared()), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Parked_cars_and_the_queue_stay_off_the_track(int map)
    {
        var line = TrackShape.For(map).CentreLine(0.5f, 5f);
        // The line runs along the middle of the track, so half its width is still asphalt. The 0.3
        // is the gap required beyond the edge.
        float clearance = GarageLayout.TrackWidth / 2f + 0.3f;
        for (int k = 0; k < GarageLayout.ParkingSlots; k++)
        {
            var s = GarageLayout.ParkingSlot(k);
            foreach (var (dx, dz) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            {
                // The second component of the Vector2 holds world Z, and the car's length lies
                // along Z.
                var corner = new Vector2(s.X + dx * GarageLayout.CarWidth / 2, s.Z + dz * GarageLayout.CarLength / 2);
                Assert.True(DistanceToPolyline(corner, line) > clearance, $"slot {k} corner {corner} touches the track of map {map}");
            }
        }
        // Waiting points are tested as bare points without car corners, so they get an extra 0.5
        // of distance.
        foreach (var w in GarageLayout.WaitingPointPositions())
            Assert.True(DistanceToPolyline(new Vector2(w.X, w.Z), line) > clearance + 0.5f, $"waiting point {w} is on the track of map {map}");
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(720, 1560)]
    [InlineData(960, 1280)]   // 3 : 4
    [InlineData(540, 1170)]   // 9 : 19.5
    [InlineData(540, 1260)]   // 9 : 21
    [InlineData(1280, 720)]   // 16 : 9
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]  // 21 : 9
    [InlineData(1440, 1080)]  // 4 : 3
    [InlineData(1100, 1000)]  // barely wider than tall
    public void The_whole_garage_fits_between_the_interface_bands_and_the_ground_fills_the_window(int w, int h)
    {
        // The host is made for its effect and not kept: the camera calls below take no window
        // size, so w and h reach them through it.
        _ = new HeadlessHost(w, h);
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>(c => c.farClipPlane = GarageSceneAuthor.CameraFar);
        go.transform.position = GarageLayout.CameraPosition;
        go.transform.LookAt(GarageLayout.CameraTarget);
        var points = GarageLayout.ViewPoints();
        var fit = go.AddComponent<CameraFit>(f => f.points = points);
        // Position, direction and points must be set before this call, since the fit works from
        // them.
        fit.Fit();
        var (left, top, right, bottom) = CameraFit.Band(w, h);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            var sp = cam.WorldToScreenPoint(p);
            // Screen Y grows downwards, so top is the smaller number. One pixel of slack absorbs
            // rounding at the edges.
            Assert.True(sp.X >= left - 1 && sp.X <= right + 1 && sp.Y >= top - 1 && sp.Y <= bottom + 1,
                $"{p} is drawn at {sp} in {w}x{h}, outside the band {left}..{right} x {top}..{bottom}");
            x0 = MathF.Min(x0, sp.X); x1 = MathF.Max(x1, sp.X); y0 = MathF.Min(y0, sp.Y); y1 = MathF.Max(y1, sp.Y);
        }
        Assert.InRange((y0 + y1) / 2, (top + bottom) / 2 - 3, (top + bottom) / 2 + 3); // centred in the band
        if (CameraFit.IsLandscape(w, h))
        {
            // Between the side columns the garage is centred both ways and fills its band: nearly the whole height,
            // unless the columns leave it too narrow for that.
            Assert.InRange((x0 + x1) / 2, (left + right) / 2 - 3, (left + right) / 2 + 3);
            Assert.True(y1 - y0 > h * 0.8f || x1 - x0 > (right - left) * 0.97f,
                $"the garage spans {x1 - x0}x{y1 - y0} px of a {right - left}x{bottom - top} band in {w}x{h}");
        }
        // A car stays big enough to read: a sixteenth of the band it is fitted to (short in a landscape window, narrow in a tall one).
        float carPixels = (cam.WorldToScreenPoint(GarageLayout.ParkingSlot(0)) - cam.WorldToScreenPoint(GarageLayout.ParkingSlot(0) + new Vector3(GarageLayout.CarLength, 0, 0))).Length();
        Assert.True(carPixels > Math.Min(w, bottom - top) / 16f, $"a car is {carPixels} px long in {w}x{h}, in a band of {bottom - top} px");
        // Every corner of the window looks down on the ground, within the camera's reach: no sky-coloured void.
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(w, 0), new Vector2(0, h), new Vector2(w, h) })
        {
            var ray = cam.ScreenPointToRay(corner);
            Assert.True(ray.direction.Y < 0, $"corner {corner} of {w}x{h} looks at the sky");
            // Goes along the ray to height zero: from a height of 10 with direction.Y at -0.5, the
            // factor is 20. The check above guarantees a negative direction.Y, without which the
            // point would lie behind the camera or the division would fail.
            var ground = ray.origin + ray.direction * (-ray.origin.Y / ray.direction.Y);
            Assert.True(MathF.Abs(ground.X) < MapSceneryArt.OutskirtsReach && MathF.Abs(ground.Z - MapSceneryArt.GroundMiddleZ) < MapSceneryArt.OutskirtsReach
                && Vector3.Distance(ray.origin, ground) < GarageSceneAuthor.CameraFar, $"corner {corner} of {w}x{h} looks past the ground, at {ground}");
        }
    }
}
