using System.Numerics;

namespace Breachline.Engine;

/// <summary>A shared surface description: base colour, emission, optional transparency.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Color EmissionColor { get; set; } = Color.Black;
    public float EmissionIntensity { get; set; }
    /// <summary>Drawn with alpha blending and without lighting when true.</summary>
    public bool Unlit { get; set; }

    public Material Clone() => new(Name, Color) { EmissionColor = EmissionColor, EmissionIntensity = EmissionIntensity, Unlit = Unlit };
}

/// <summary>
/// Draws a mesh with a material. Per-renderer overrides of "_Color", "_BaseColor", "_EmissionColor" and
/// "_EmissionIntensity" change this renderer only, not the shared material.
/// </summary>
public sealed class MeshRenderer : Behaviour, IRegistered
{
    public Mesh? Mesh;
    public Material? Material;
    [NoClone] public Color? ColorOverride;
    [NoClone] public Color? EmissionOverride;
    [NoClone] public float? EmissionIntensityOverride;

    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    protected override void OnEnable() => World.GetSystem<RenderList>().Meshes.Add(this);
    protected override void OnDisable() => World.GetSystem<RenderList>().Meshes.Remove(this);

    /// <summary>Colour this renderer draws with (override, else the material's).</summary>
    public Color EffectiveColor => ColorOverride ?? Material?.Color ?? Color.White;
    public Color EffectiveEmission => (EmissionOverride ?? Material?.EmissionColor ?? Color.Black) * (EmissionIntensityOverride ?? Material?.EmissionIntensity ?? 0f);

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color" or "_BaseColor": ColorOverride = value; break;
            case "_EmissionColor": EmissionOverride = value; break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" or "_BaseColor" => EffectiveColor,
        "_EmissionColor" => EmissionOverride ?? Material?.EmissionColor ?? Color.Black,
        _ => Color.Black,
    };

    public void SetFloat(string property, float value)
    {
        if (property == "_EmissionIntensity") EmissionIntensityOverride = value;
    }

    public float GetFloat(string property) =>
        property == "_EmissionIntensity" ? EmissionIntensityOverride ?? Material?.EmissionIntensity ?? 0f : 0f;

    public void ClearOverrides()
    {
        ColorOverride = null;
        EmissionOverride = null;
        EmissionIntensityOverride = null;
    }

    /// <summary>Adds a renderer with a mesh and a material of one colour.</summary>
    public static MeshRenderer Add(GameObject go, Mesh mesh, Color color, string materialName = "mat")
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(materialName, color);
        return r;
    }
}

/// <summary>A perspective camera. The main camera is the first enabled camera tagged "MainCamera".</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 500f;
    public Color Background = Color.FromHex(0x20242C);

    public static Camera? Main(World world)
    {
        var go = world.FindWithTag("MainCamera");
        var cam = go?.GetComponent<Camera>();
        if (cam is not null && cam.Enabled) return cam;
        return world.FindObjectOfType<Camera>();
    }

    public float Aspect => World.Input.ScreenHeight > 0 ? World.Input.ScreenWidth / (float)World.Input.ScreenHeight : 16f / 9f;

    /// <summary>World to view: looks along the transform's forward (+Z) with its up.</summary>
    public Matrix4x4 View
    {
        get
        {
            var p = Transform.Position;
            // Our frame is +X right, +Z forward; the view matrix maps forward to −Z (right-handed view space)
            // and keeps right as +X by mirroring, so screen right is world right.
            var f = Transform.Forward; var u = Transform.Up; var r = Transform.Right;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
        }
    }

    public Matrix4x4 Projection => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>Screen pixel (top-left origin) and depth along the forward axis; depth below 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        float x = (clip.X / w * 0.5f + 0.5f) * World.Input.ScreenWidth;
        float y = (1f - (clip.Y / w * 0.5f + 0.5f)) * World.Input.ScreenHeight;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>A ray from the camera through a screen pixel (top-left origin).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / Math.Max(1, World.Input.ScreenWidth) * 2f - 1f;
        float ndcY = 1f - screen.Y / Math.Max(1, World.Input.ScreenHeight) * 2f;
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var dir = Transform.Forward + Transform.Right * (ndcX * tan * Aspect) + Transform.Up * (ndcY * tan);
        return (Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where the ray through a screen pixel meets the horizontal plane y = height, if it does.</summary>
    public bool ScreenToGround(Vector2 screen, float height, out Vector3 point)
    {
        var (o, d) = ScreenPointToRay(screen);
        point = default;
        if (MathF.Abs(d.Y) < 1e-6f) return false;
        float t = (height - o.Y) / d.Y;
        if (t < 0) return false;
        point = o + d * t;
        return true;
    }
}

/// <summary>The scene's directional light (points along its forward) and the ambient level.</summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public Color Ambient = new(0.35f, 0.37f, 0.42f);
}
