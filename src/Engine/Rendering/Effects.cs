using System.Numerics;

namespace Breachline.Engine;

/// <summary>How a line's material texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>The picture spans the whole line once (u 0 at the first point, 1 at the last).</summary>
    Stretch,
    /// <summary>The picture repeats once per metre along the line (u = distance from the first point in metres).</summary>
    Tile,
}

/// <summary>Which way a line's band faces.</summary>
public enum LineAlignment
{
    /// <summary>Toward the camera (a beam, a laser sight).</summary>
    View,
    /// <summary>Along the object's forward axis: with forward up, the band lies flat on the floor (a path).</summary>
    TransformZ,
}

/// <summary>
/// A polyline drawn as a band facing the camera (or the object's forward axis, <see cref="Alignment"/>), its width and colour blended from the first point to the
/// last. Points are in world space, or in the object's space when <see cref="UseWorldSpace"/> is false.
/// Set the points with <see cref="SetPositions"/> or <see cref="SetPosition"/>; the array is reused while
/// the count does not grow. With a <see cref="Material"/> the band takes the material's texture (u along
/// the line by <see cref="TextureMode"/>, v across it; the material's texture scale and offset apply)
/// and its colour multiplies the line's colours.
/// </summary>
public sealed class LineRenderer : Behaviour, IRegistered
{
    public float StartWidth = 0.05f;
    public float EndWidth = 0.05f;
    /// <summary>Colour at the first point; the band blends to <see cref="EndColor"/> at the last.</summary>
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public bool UseWorldSpace = true;
    public Material? Material;
    public LineTextureMode TextureMode = LineTextureMode.Stretch;
    public LineAlignment Alignment = LineAlignment.View;

    /// <summary>One width for the whole line (reads the start width).</summary>
    public float Width { get => StartWidth; set { StartWidth = value; EndWidth = value; } }

    /// <summary>One colour for the whole line (reads the start colour).</summary>
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value; } }

    /// <summary>Colour at fraction <paramref name="t"/> (0..1) of the line's points.</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);
    /// <summary>Width at fraction <paramref name="t"/> (0..1) of the line's points.</summary>
    public float WidthAt(float t) => MathUtil.Lerp(StartWidth, EndWidth, t);
    Vector3[] points = new Vector3[4]; // not cloned: a clone starts with no points
    int count;

    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    protected override void OnEnable() => World.GetSystem<RenderList>().Lines.Add(this);
    protected override void OnDisable() => World.GetSystem<RenderList>().Lines.Remove(this);

    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index < (uint)count) points[index] = p;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>The stored point (in the line's own space).</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? points[index] : Vector3.Zero;

    /// <summary>
    /// The unit direction across the band of the segment from <paramref name="a"/> to <paramref name="b"/>
    /// (world space), for a camera at <paramref name="cameraPosition"/>; zero when the segment points
    /// straight at what the band faces.
    /// </summary>
    public Vector3 BandSide(Vector3 a, Vector3 b, Vector3 cameraPosition)
    {
        var facing = Alignment == LineAlignment.TransformZ ? Transform.Forward : cameraPosition - (a + b) * 0.5f;
        var side = Vector3.Cross(b - a, facing);
        float len = side.Length();
        return len < 1e-6f ? Vector3.Zero : side / len;
    }

    /// <summary>The point in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Vector3.Transform(p, Transform.LocalToWorld);
    }
}

/// <summary>
/// A ribbon behind a moving object: it records the object's position each frame (after the late hooks)
/// when it has moved at least <see cref="MinVertexDistance"/>, and each point fades out and expires
/// <see cref="Time"/> seconds (scaled clock) after it was recorded. Holds at most <see cref="Capacity"/>
/// points; the oldest goes first.
/// </summary>
public sealed class TrailRenderer : Behaviour, IRegistered
{
    public const int Capacity = 128;
    /// <summary>Seconds a point lives.</summary>
    public new float Time = 0.5f;
    public float Width = 0.15f;
    public Color Color = Color.White;
    public float MinVertexDistance = 0.1f;
    /// <summary>When false, no new points are recorded; existing ones still expire.</summary>
    public bool Emitting = true;

    readonly Vector3[] pos = new Vector3[Capacity];
    readonly float[] born = new float[Capacity];
    int head; // index of the oldest point
    int count;

    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    protected override void OnEnable() => World.GetSystem<RenderList>().Trails.Add(this);
    protected override void OnDisable() => World.GetSystem<RenderList>().Trails.Remove(this);

    public int PointCount => count;
    /// <summary>Point <paramref name="i"/>, 0 = oldest.</summary>
    public Vector3 GetPoint(int i) => pos[(head + i) % Capacity];
    /// <summary>Seconds since point <paramref name="i"/> was recorded.</summary>
    public float GetAge(int i) => World.Time.Now - born[(head + i) % Capacity];

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    protected override void LateUpdate()
    {
        float now = World.Time.Now;
        while (count > 0 && now - born[head] > Time)
        {
            head = (head + 1) % Capacity;
            count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(GetPoint(count - 1), p) < MinVertexDistance * MinVertexDistance) return;
        if (count == Capacity)
        {
            head = (head + 1) % Capacity;
            count--;
        }
        int slot = (head + count) % Capacity;
        pos[slot] = p;
        born[slot] = now;
        count++;
    }
}
