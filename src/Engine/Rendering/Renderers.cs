using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A shared surface description: base colour, emission, optional texture with scale and offset, and
/// whether it is lit. A texture is sampled at uv × <see cref="TextureScale"/> + <see cref="TextureOffset"/>
/// and multiplies the colour; raising the offset every frame scrolls it.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>A white material on a shader (its lighting rule), named after it.</summary>
    public Material(Shader shader) : this(shader.Name, Color.White) => Shader = shader;

    public string Name { get; set; }
    public Color Color { get; set; }
    public Color EmissionColor { get; set; } = Color.Black;
    public float EmissionIntensity { get; set; }
    /// <summary>Drawn with alpha blending and without lighting when true.</summary>
    public bool Unlit { get; set; }
    public Texture? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    Shader? shader;
    /// <summary>The shader it was made on (null: the lit standard one). Setting it sets <see cref="Unlit"/>.</summary>
    public Shader? Shader
    {
        get => shader;
        set { shader = value; if (value is not null) Unlit = value.Unlit; }
    }

    public Material Clone() => new(Name, Color)
    {
        EmissionColor = EmissionColor, EmissionIntensity = EmissionIntensity, shader = shader, Unlit = Unlit,
        MainTexture = MainTexture, TextureScale = TextureScale, TextureOffset = TextureOffset,
    };
}

/// <summary>
/// The lighting rule a material is drawn with, found by name (<see cref="ResourceRegistry.Load{T}"/>):
/// "Standard" (lit), "Unlit" and "Sprites/Default" (unlit, alpha blended, vertex colours).
/// </summary>
public sealed class Shader
{
    public Shader(string name, bool unlit)
    {
        Name = name;
        Unlit = unlit;
    }

    public string Name { get; }
    public bool Unlit { get; }

    public static readonly Shader Standard = new("Standard", false);
    public static readonly Shader UnlitColor = new("Unlit", true);
    public static readonly Shader SpritesDefault = new("Sprites/Default", true);

    /// <summary>The shader of that name in the current world's resources, or null.</summary>
    public static Shader? Find(string name) => Resources.Load<Shader>(name);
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

/// <summary>A part of the window as fractions of its size (0..1), from the top-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
    /// <summary>True when the rect covers the whole window.</summary>
    public bool IsFull => X <= 0.0001f && Y <= 0.0001f && X + Width >= 0.9999f && Y + Height >= 0.9999f;
}

/// <summary>
/// A camera: perspective (vertical <see cref="FieldOfView"/>) or orthographic (<see cref="OrthographicSize"/>
/// = half the view's height in metres). The main camera is the first enabled camera tagged "MainCamera"
/// and draws the whole window. Any other enabled camera whose <see cref="Viewport"/> is smaller than the
/// window draws after it into that rect (a minimap, a picture in picture), in ascending <see cref="Depth"/>,
/// clearing its rect to <see cref="Background"/> first; a second whole-window camera is not drawn.
/// <see cref="CullingMask"/> picks the object layers a camera draws. Screen conversions use the camera's
/// viewport.
/// </summary>
public sealed class Camera : Behaviour, IRegistered
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 500f;
    public Color Background = Color.FromHex(0x20242C);
    public bool Orthographic;
    /// <summary>Half the view's height in metres, for an orthographic camera.</summary>
    public float OrthographicSize = 5f;
    public ViewportRect Viewport = ViewportRect.Full;
    /// <summary>Order among the viewport cameras: lower draws first.</summary>
    public float Depth;
    public LayerMask CullingMask = LayerMask.All;

    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    protected override void OnEnable() => World.GetSystem<RenderList>().Cameras.Add(this);
    protected override void OnDisable() => World.GetSystem<RenderList>().Cameras.Remove(this);

    public static Camera? Main(World world)
    {
        var go = world.FindWithTag("MainCamera");
        var cam = go?.GetComponent<Camera>();
        if (cam is not null && cam.Enabled) return cam;
        return world.FindObjectOfType<Camera>();
    }

    /// <summary>The viewport in screen pixels (top-left origin): x, y, width, height (at least 1 each).</summary>
    public (float x, float y, float width, float height) PixelRect
    {
        get
        {
            float sw = Math.Max(1, World.Input.ScreenWidth), sh = Math.Max(1, World.Input.ScreenHeight);
            var v = Viewport;
            float x = Math.Clamp(v.X, 0f, 1f) * sw, y = Math.Clamp(v.Y, 0f, 1f) * sh;
            float w = MathF.Max(1f, MathF.Min(v.Width * sw, sw - x)), h = MathF.Max(1f, MathF.Min(v.Height * sh, sh - y));
            return (x, y, w, h);
        }
    }

    /// <summary>Width over height of the camera's viewport.</summary>
    public float Aspect
    {
        get
        {
            if (World.Input.ScreenHeight <= 0 || World.Input.ScreenWidth <= 0) return 16f / 9f * (Viewport.Height > 0 ? Viewport.Width / Viewport.Height : 1f);
            var r = PixelRect;
            return r.width / r.height;
        }
    }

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

    public Matrix4x4 Projection => Orthographic
        ? Matrix4x4.CreateOrthographic(2f * OrthographicSize * Aspect, 2f * OrthographicSize, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>Screen pixel (top-left origin, inside the camera's viewport) and depth along the forward axis; depth below 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        var r = PixelRect;
        float x = r.x + (clip.X / w * 0.5f + 0.5f) * r.width;
        float y = r.y + (1f - (clip.Y / w * 0.5f + 0.5f)) * r.height;
        return new Vector3(x, y, Vector3.Dot(world - Transform.Position, Transform.Forward));
    }

    /// <summary>A ray from the camera through a screen pixel (top-left origin); an orthographic camera's rays run parallel to its forward axis.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float ndcX = (screen.X - r.x) / r.width * 2f - 1f;
        float ndcY = 1f - (screen.Y - r.y) / r.height * 2f;
        if (Orthographic)
        {
            var o = Transform.Position + Transform.Right * (ndcX * OrthographicSize * Aspect) + Transform.Up * (ndcY * OrthographicSize);
            return (o, Transform.Forward);
        }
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
