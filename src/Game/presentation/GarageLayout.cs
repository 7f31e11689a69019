using System.Numerics;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// Where things stand in the garage, in scene units (a customer is about two units tall, a car about three long).
/// The camera looks north (+Z) and down: the track and parking near the bottom of the screen, the queue above
/// them, the three station buildings at the top.
/// </summary>
public static class GarageLayout
{
    public const int TotalColumn = 4;
    public const int ParkingRows = 6;
    public const int ParkingSlots = TotalColumn * ParkingRows;
    public const float SlotPitchX = 3.0f;
    public const float SlotPitchZ = 4.0f;
    public const float FrontRowZ = -6f;
    /// <summary>Top of the asphalt; cars, way points and markings sit on it.</summary>
    public const float RoadY = 0.2f;
    public const float TrackWidth = 4.5f;
    public const float CarLength = 3.2f, CarWidth = 1.7f;

    /// <summary>Slot k: front row first (IDs 0 … TotalColumn − 1), the slot ahead of k is k − TotalColumn.</summary>
    public static Vector3 ParkingSlot(int k)
    {
        int col = k % TotalColumn, row = k / TotalColumn;
        return new Vector3((col - (TotalColumn - 1) * 0.5f) * SlotPitchX, RoadY, FrontRowZ + row * SlotPitchZ);
    }

    public static readonly Vector3[] StationPoints = { new(-7.2f, 0, 34.5f), new(0, 0, 34.5f), new(7.2f, 0, 34.5f) };
    public const float StationWidth = 6.6f, StationDepth = 6f;

    /// <summary>Where new customers appear, right of the queue.</summary>
    public static readonly Vector3 CustomerStart = new(14f, 0, 24f);

    /// <summary>The queue's course from its tail (right) to its head, in front of station 0.</summary>
    public static readonly Vector3[] QueueCourse =
    {
        new(12f, 0, 24f), new(-10f, 0, 24f), new(-10f, 0, 26.5f), new(10f, 0, 26.5f), new(10f, 0, 29f), new(-7.2f, 0, 29f),
    };
    public const int WaitingPoints = 30;

    /// <summary>Path of customers who leave: out of the garage's left side and down past the track.</summary>
    public static readonly Vector3[] ReturnCourse =
    {
        new(-12.2f, 0, 32.4f), new(-13.2f, 0, 29.5f), new(-13.6f, 0, 16f), new(-13.6f, 0, 0f), new(-13.6f, 0, -22f),
    };

    /// <summary>Points spread evenly along a polyline, both ends included.</summary>
    public static Vector3[] Spread(IReadOnlyList<Vector3> course, int count)
    {
        var lengths = new float[course.Count];
        for (int i = 1; i < course.Count; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(course[i - 1], course[i]);
        float total = lengths[^1];
        var result = new Vector3[count];
        int seg = 1;
        for (int k = 0; k < count; k++)
        {
            float d = count == 1 ? 0 : total * k / (count - 1);
            while (seg < course.Count - 1 && lengths[seg] < d) seg++;
            float span = lengths[seg] - lengths[seg - 1];
            float t = span < 1e-6f ? 0 : (d - lengths[seg - 1]) / span;
            result[k] = Vector3.Lerp(course[seg - 1], course[seg], Math.Clamp(t, 0, 1));
        }
        return result;
    }

    public static Vector3[] WaitingPointPositions() => Spread(QueueCourse, WaitingPoints);

    /// <summary>Where the car-count sign stands: right of the stations, beside the queue's tail.</summary>
    public static readonly Vector3 TotalCarSign = new(11.8f, 0, 31.2f);

    /// <summary>Where the flying icon of a buff decoration's upgrade show starts: above the bottom left of the view.</summary>
    public static readonly Vector3 BuffIconStart = new(-12f, 14f, -8f);

    /// <summary>The camera: 50° above the horizon, 90 units from the middle of the parking, looking north.</summary>
    public static readonly Vector3 CameraTarget = new(0, 0, 10f);
    public static readonly Vector3 CameraPosition = CameraTarget + new Vector3(0, 90f * MathF.Sin(50f * MathF.PI / 180f), -90f * MathF.Cos(50f * MathF.PI / 180f));

    /// <summary>Points the camera keeps in view on every map: the track's outer edge, the queue's ends, the roofs and the track-side stand.</summary>
    public static Vector3[] ViewPoints()
    {
        var pts = new List<Vector3>();
        for (int map = 0; map < TrackShape.ForMaps.Length; map++)
            foreach (var p in TrackShape.For(map).CentreLine(4f, 45f))
                pts.Add(new Vector3(p.X + MathF.Sign(p.X) * TrackWidth / 2, 0, p.Y + MathF.Sign(p.Y - 4f) * TrackWidth / 2));
        foreach (var s in StationPoints) { pts.Add(s + new Vector3(-StationWidth / 2, 6, StationDepth / 2)); pts.Add(s + new Vector3(StationWidth / 2, 6, StationDepth / 2)); }
        pts.Add(CustomerStart);
        pts.Add(ReturnCourse[3]);
        // The workshop's roof ridge, the grandstand beside the track and the roadside billboard stand out past the
        // track and the stations: a tall window must not cut them, nor the interface's top bar cover the roof.
        pts.Add(new Vector3(-13.5f, 8.2f, 41f)); pts.Add(new Vector3(13.5f, 8.2f, 41f));
        foreach (float z in new[] { -3.4f, 7.4f }) { pts.Add(new Vector3(16.2f, 4.7f, z)); pts.Add(new Vector3(16.2f, 0, z)); }
        pts.Add(new Vector3(18.2f, 4.2f, 29.6f)); pts.Add(new Vector3(18.2f, 0, 29.6f));
        return pts.ToArray();
    }
}
