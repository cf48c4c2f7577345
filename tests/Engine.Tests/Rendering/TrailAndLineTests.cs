/*
 * Checks how a trail records and drops the points its object passes, and how a line places, widens
 * and turns its band. The trail tests move an object, step the host one frame at a time and read
 * the points back, oldest at index 0. MakeTrail sets the trail time and a minimum distance of 0.1
 * m, so a test chooses by its step length and time whether distance, age or capacity decides. The
 * line tests call the geometry methods directly and need no frames.
 */
using System.Numerics;
using Breachline.Engine;

namespace Breachline.Engine.Tests.Rendering;

public class TrailAndLineTests
{
    readonly HeadlessHost host = new();

    TrailRenderer MakeTrail(float time)
    {
        var go = host.World.CreateObject("Bullet");
        var t = go.AddComponent<TrailRenderer>();
        t.Time = time;
        t.MinVertexDistance = 0.1f;
        return t;
    }

    [Fact]
    public void RecordsMovementAndPointsExpireAfterTheTrailTime()
    {
        var t = MakeTrail(0.5f);
        for (int i = 0; i < 30; i++)
        {
            t.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            host.Step();
        }
        // 30 frames of 1/60 s: only the points of the last 0.5 s (30 frames) remain
        Assert.InRange(t.PointCount, 29, 31);
        // The last position was 29 × 0.5 = 14.5, so the newest point sits at the highest index.
        Assert.Equal(new Vector3(14.5f, 0, 0), t.GetPoint(t.PointCount - 1));
        for (int i = 0; i < t.PointCount; i++) Assert.InRange(t.GetAge(i), 0f, 0.5f + 1e-4f);

        host.RunSeconds(0.6f); // standing still: the old points expire, at most the resting point is left
        Assert.True(t.PointCount <= 1);
    }

    [Fact]
    public void StandingStillAddsNoPointsAndClearEmptiesTheTrail()
    {
        // With 10 s of trail time nothing expires during the test, so the count changes only by
        // movement and Clear.
        var t = MakeTrail(10f);
        host.Step(10);
        Assert.Equal(1, t.PointCount);
        t.Transform.Position = new Vector3(0.05f, 0, 0); // under the minimum distance
        host.Step();
        Assert.Equal(1, t.PointCount);
        t.Transform.Position = new Vector3(1, 0, 0);
        host.Step();
        Assert.Equal(2, t.PointCount);
        t.Clear();
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void KeepsTheNewestPointsWhenFullAndAllocatesNothing()
    {
        // A long trail time keeps age out of it: here points go because the buffer is full.
        var t = MakeTrail(100f);
        // Records the point at x = 0 and warms the path up before the allocation count is read.
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= TrailRenderer.Capacity + 40; i++)
        {
            t.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(TrailRenderer.Capacity, t.PointCount);
        Assert.Equal(new Vector3(TrailRenderer.Capacity + 40, 0, 0), t.GetPoint(t.PointCount - 1));
        // Capacity + 40 moves go to x = 1 and up; keeping the last Capacity of them drops 1 to 40,
        // and the point at 0 before them.
        Assert.Equal(new Vector3(41, 0, 0), t.GetPoint(0));
    }

    [Fact]
    public void NotEmittingStopsRecordingButOldPointsStillExpire()
    {
        var t = MakeTrail(0.2f);
        t.Transform.Position = Vector3.One;
        host.Step();
        t.Emitting = false;
        // 20 frames are about 0.33 s, longer than the 0.2 s trail time. The moves are far above
        // the minimum distance, so only Emitting holds back new points.
        for (int i = 0; i < 20; i++) { t.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        Assert.Equal(0, t.PointCount);
    }

    [Fact]
    public void LinePointsInLocalSpaceFollowTheObject()
    {
        var go = host.World.CreateObject("Laser", new Vector3(10, 0, 0));
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 5)]);
        Assert.Equal(2, line.PositionCount);
        // World space is the default, so the object's place at x = 10 is not added until the flag
        // is cleared below.
        Assert.Equal(new Vector3(0, 0, 5), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10, 0, 5), line.GetWorldPosition(1));
        line.SetPosition(7, Vector3.One);     // out of range: ignored
        // Reading out of range gives zero, which also shows that the write above did not enlarge
        // the line.
        Assert.Equal(Vector3.Zero, line.GetPosition(7));
    }

    [Fact]
    public void A_line_blends_its_width_from_the_first_point_to_the_last()
    {
        var line = host.World.CreateObject("Aim").AddComponent<LineRenderer>();
        line.Width = 0.3f;
        Assert.Equal((0.3f, 0.3f), (line.StartWidth, line.EndWidth));
        line.StartWidth = 0.05f;
        line.EndWidth = 1f;
        // Setting Width sets both ends, but reading it returns the start width alone.
        Assert.Equal(0.05f, line.Width);
        // Halfway: 0.05 + (1 - 0.05) × 0.5 = 0.525.
        Assert.Equal(0.525f, line.WidthAt(0.5f), 4);
        Assert.Equal(1f, line.WidthAt(2f), 4);      // clamped
    }

    [Theory]
    [InlineData(LineAlignment.View, 1f, 0f, 0f)]        // seen from straight above: the band lies flat, across the line
    [InlineData(LineAlignment.TransformZ, 0f, 1f, 0f)]  // facing the object's forward (+X): the band stands upright
    public void A_lines_band_faces_the_camera_or_its_objects_forward(LineAlignment alignment, float ax, float ay, float az)
    {
        var go = host.World.CreateObject("Path");
        go.Transform.Rotation = MathUtil.Yaw(90);       // forward +X
        var line = go.AddComponent<LineRenderer>();
        line.Alignment = alignment;
        // The segment runs along Z with the eye 20 m above its middle. The side is at right angles
        // to the segment and to the facing direction: X for the view from above, Y for the
        // object's forward.
        var side = line.BandSide(Vector3.Zero, new Vector3(0, 0, 4), new Vector3(0, 20, 2));
        // The absolute value lets the side point either way; only its axis and unit length are
        // checked.
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(side, new Vector3(ax, ay, az))), 4);
        if (alignment == LineAlignment.View)   // a segment pointing straight at the camera has no band
            Assert.Equal(Vector3.Zero, line.BandSide(Vector3.Zero, new Vector3(0, 4, 0), new Vector3(0, 20, 0)));
    }
}
