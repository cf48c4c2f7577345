using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A polyline of constant width and colour. Points are in world space, or in the object's space when
/// <see cref="UseWorldSpace"/> is false. Set the points with <see cref="SetPositions"/> or
/// <see cref="SetPosition"/>; the array is reused while the count does not grow.
/// </summary>
public sealed class LineRenderer : Behaviour, IRegistered
{
    public float Width = 0.05f;
    /// <summary>Colour at the first point; the band blends to <see cref="EndColor"/> at the last.</summary>
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public bool UseWorldSpace = true;

    /// <summary>One colour for the whole line (reads the start colour).</summary>
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value; } }

    /// <summary>Colour at fraction <paramref name="t"/> (0..1) of the line's points.</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);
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

/// <summary>
/// A coloured quad laid flat on the floor (scorch marks, blood, target rings): centred at the object's
/// position, turned by its yaw, <see cref="Size"/> metres across in x and z. <see cref="Fade"/> (0..1)
/// scales the colour's alpha, so a decal fades out by lowering it.
/// </summary>
public sealed class Decal : Behaviour, IRegistered
{
    public Vector2 Size = new(1f, 1f);
    public Color Color = new(0f, 0f, 0f, 0.5f);
    public float Fade = 1f;
    /// <summary>Lift above the object's height so the quad does not fight the floor for depth.</summary>
    public float Lift = 0.02f;

    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    protected override void OnEnable() => World.GetSystem<RenderList>().Decals.Add(this);
    protected override void OnDisable() => World.GetSystem<RenderList>().Decals.Remove(this);

    public Color EffectiveColor => Color.WithAlpha(Color.A * MathUtil.Clamp01(Fade));

    /// <summary>The four corners in world space, counter-clockwise seen from above.</summary>
    public void GetCorners(out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        var center = Transform.Position + new Vector3(0, Lift, 0);
        var fwd = Transform.Forward; fwd.Y = 0;
        fwd = fwd.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var hx = right * (Size.X / 2); var hz = fwd * (Size.Y / 2);
        a = center - hx - hz; b = center + hx - hz; c = center + hx + hz; d = center - hx + hz;
    }
}
