using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Breachline.Engine.Color;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;

namespace Breachline.Engine.Raylib;

/// <summary>
/// Draws a world with Raylib: clears to the main camera's background, draws every enabled mesh renderer
/// lit by the scene's directional light (our own small GLSL 330 Lambert shader, textured when the
/// material has a texture), the outlines, then decals, lines, world sprites, trails and particles, then
/// the 3D hooks; then each viewport camera (a minimap) into its rect; then the 2D hooks and the F1
/// overlay. Meshes are uploaded once per <see cref="Engine.Mesh.Version"/> and cached.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{

    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 texTransform;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragEmission;
        out vec2 fragTexCoord;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = baseColor * vertexColor;
            fragEmission = emission;
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Instances of one mesh in one call: transforms as a per-instance attribute, colours by instance id.</summary>
    const int InstanceChunk = 64;
    const string InstancedVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 instColor[64];
        uniform vec4 instEmission[64];
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragEmission;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;   // the batch's texture (the white default when untextured), unscaled
            // the normal matrix up to scale (the fragment normalises): the cofactors of the instance's
            // 3x3, three cross products instead of an inverse for every vertex
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = (dot(m[0], cof[0]) < 0.0 ? -cof : cof) * vertexNormal;
            fragColor = instColor[gl_InstanceID] * vertexColor;
            fragEmission = instEmission[gl_InstanceID].rgb;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert: base × (ambient + light × max(n·l, 0)) + emission, base = colour × vertex colour × texture;
    // unlit surfaces skip the light terms.
    const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragEmission;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * texture(texture0, fragTexCoord);
            vec3 n = normalize(fragNormal);
            float d = max(dot(n, -lightDir), 0.0);
            vec3 lit = mix(base.rgb * (ambient + lightColor * d), base.rgb, unlit) + fragEmission;
            finalColor = vec4(lit, base.a);
        }
        """;

    // The outline: the mesh's back faces pushed out along its smoothed normals by a fixed number of pixels
    // on screen (in clip space), in one flat colour; the object's own front faces hide the inner part.
    const string OutlineVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec2 viewportSize;
        uniform float widthPx;
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec3 n = mat3(matView) * (transpose(inverse(mat3(matModel))) * vertexNormal);
            vec2 dir = (matProjection * vec4(n, 0.0)).xy;
            float len = length(dir);
            if (len > 1e-6) clip.xy += dir / len * widthPx * 2.0 / viewportSize * clip.w;
            gl_Position = clip;
        }
        """;

    const string OutlineFragmentShader = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;

    /// <summary>What renderers share to be drawn in one instanced call: the mesh and the texture.</summary>
    readonly record struct BatchKey(Engine.Mesh Mesh, Engine.Texture? Texture);

    /// <summary>
    /// The renderers of one mesh and texture this frame: a run of <see cref="Count"/> instances from
    /// <see cref="Start"/> in the shared instance arrays.
    /// </summary>
    sealed class Batch
    {
        public Engine.Mesh Mesh = null!;
        public Engine.Texture? Texture;
        public int Start, Count, Filled;
        /// <summary>
        /// True while the batch is in this frame's list. AddToBatch uses it to list a batch once
        /// and to reset Count on its first use; whoever empties the list must clear it.
        /// </summary>
        public bool Listed;
    }

    /// <summary>A compiled shader and the uniforms we set.</summary>
    struct Program
    {
        public RShader Shader;
        public RMaterial Material;
        public int Base, Emission, LightDir, LightColor, Ambient, Unlit, InstColor, InstEmission, TexTransform;
        public bool Valid;
    }

    struct Uploaded
    {
        public RMesh Mesh;
        public int Version;
        /// <summary>
        /// False is cached as well, so a mesh that failed to upload is not tried or logged again
        /// until its version changes.
        /// </summary>
        public bool Valid;
        public int LastUsed;
    }

    /// <summary>A device mesh not drawn for this many frames is freed (meshes of a level left behind).</summary>
    const int EvictAfterFrames = 600;
    readonly List<Engine.Mesh> evict = new();

    readonly World world;
    readonly Dictionary<Engine.Mesh, Uploaded> meshes = new(ReferenceEqualityComparer.Instance);
    // The same meshes with normals smoothed over shared corners, for the outline's hull (uploaded on first outline).
    readonly Dictionary<Engine.Mesh, Uploaded> hulls = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<BatchKey, Batch> batches = new();
    readonly List<Batch> frameBatches = new();
    // See-through and unlit renderers (fading numbers, glows) batch the same way, drawn after the opaque
    // ones without writing depth: lit ones first, then unlit ones.
    readonly Dictionary<BatchKey, Batch> fadedBatches = new();
    readonly List<Batch> fadedFrame = new();
    readonly Dictionary<BatchKey, Batch> unlitBatches = new();
    readonly List<BatchKey> evictKeys = new();
    readonly List<Batch> unlitFrame = new();
    readonly List<MeshRenderer> transparent = new();
    // Batches of meshes no longer on the device, kept for the next new mesh.
    readonly Stack<Batch> freeBatches = new();
    // One pass's batched renderers in list order (which batch, the renderer, its colour), then every
    // batch's instances side by side: transforms, colours, emissions. A loaded scene sizes them for all
    // its mesh renderers, shown or pooled; past that they are as long as the render list can hold, so
    // they grow only when it does, never with how the renderers spread over the meshes.
    Batch[] stagedBatch = [];
    MeshRenderer[] stagedRenderer = [];
    Vector4[] stagedColor = [];
    int staged;
    Matrix4x4[] instTransforms = [];
    Vector4[] instColors = [];
    Vector4[] instEmissions = [];
    readonly List<MeshRenderer> outlined = new();
    Camera[] viewportCameras = new Camera[4];
    Program single, instanced;
    RShader outlineShader;
    RMaterial outlineMaterial;
    int outlineColorLoc, outlineWidthLoc, outlineViewportLoc;
    bool outlineValid;
    bool ready;
    Vector3 cameraPosition, cameraRight, cameraUp, cameraForward;
    float pixelsPerUnit;
    bool viewOrthographic;
    LayerMask cullingMask = LayerMask.All;
    Vector2 viewportPixels;
    int screenHeight;
    readonly sbyte* overlayText = (sbyte*)NativeMemory.AllocZeroed(128);
    string? captureRequest;

    /// <summary>Draw repeated opaque meshes with one instanced call per mesh (when the device compiles the shader).</summary>
    public bool Instancing { get; set; } = Environment.GetEnvironmentVariable("BREACHLINE_NOINSTANCING") != "1";
    /// <summary>Draw calls for meshes in the last frame.</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>F1: the corner line with frames per second and the scene name.</summary>
    public bool ShowOverlay { get; set; }
    /// <summary>Meshes uploaded to the device so far (re-uploads count).</summary>
    public int Uploads { get; private set; }
    /// <summary>Mesh renderers drawn in the last frame.</summary>
    public int DrawnMeshes { get; private set; }
    /// <summary>Quads of decals, lines, sprites, trails and particles drawn in the last frame.</summary>
    public int EffectQuads => effectQuads.LastQuadCount + texturedQuads.LastQuadCount;
    /// <summary>Outlined renderers drawn in the last frame.</summary>
    public int DrawnOutlines { get; private set; }
    /// <summary>Viewport cameras (minimaps) drawn in the last frame.</summary>
    public int DrawnViewportCameras { get; private set; }

    readonly RaylibHooks hooks;

    public RaylibRenderer(World world, RaylibHooks hooks)
    {
        this.world = world;
        this.hooks = hooks;
        world.Scenes.SceneLoaded += _ => prepareScene = true;
    }

    // Set when a scene has loaded: the next frame first readies what the scene's objects can draw.
    bool prepareScene = true;

    /// <summary>
    /// After a scene loads: every mesh renderer of the scene, active or not (pooled enemies, bullets,
    /// effects waiting for their turn), gets its meshes (coarser stand-ins too) and texture on the device
    /// and its batches made, every world sprite its texture, and the lists a frame fills get room for all of them, so the first time one
    /// of them shows in play draws without allocating.
    /// </summary>
    void PrepareScene(World w)
    {
        prepareScene = false;
        bool useInstancing = Instancing && instanced.Valid;
        int renderers = 0;
        for (int i = 0; i < w.ObjectCount; i++)
        {
            var go = w.GetObjectAt(i);
            for (int c = 0; c < go.ComponentCount; c++)
            {
                var component = go.GetComponentAt(c);
                if (component is SpriteRenderer { Sprite: { } sprite }) RaylibTextures.Get(sprite);
                if (component is not MeshRenderer r) continue;
                renderers++;
                if (r.Mesh is null) continue;
                var mat = r.Material;
                var tex = mat?.MainTexture;
                if (tex is not null) RaylibTextures.Get(tex);
                bool batchable = useInstancing && (tex is null || (mat!.TextureScale == Vector2.One && mat.TextureOffset == Vector2.Zero));
                for (var m = r.Mesh; m is not null; m = m.Coarser)
                {
                    if (m.TriangleCount == 0) continue;
                    TryGetMesh(m, out _);
                    if (!batchable) continue;
                    if (mat?.Unlit == true) Prepared(unlitBatches, unlitFrame, m, tex);
                    else
                    {
                        Prepared(batches, frameBatches, m, tex);
                        Prepared(fadedBatches, fadedFrame, m, tex);   // dying enemies fade
                    }
                }
            }
        }
        transparent.EnsureCapacity(renderers);
        EnsureInstanceRoom(renderers);
    }

    void Prepared(Dictionary<BatchKey, Batch> into, List<Batch> frame, Engine.Mesh mesh, Engine.Texture? texture)
    {
        var key = new BatchKey(mesh, texture);
        if (into.ContainsKey(key)) return;
        var b = NewBatch(into, frame);
        b.Mesh = mesh;
        b.Texture = texture;
        b.Listed = false;
        into[key] = b;
    }

    /// <summary>A batch from the free ones or a new one; a new one makes room to list and free every batch there is.</summary>
    Batch NewBatch(Dictionary<BatchKey, Batch> from, List<Batch> frame)
    {
        if (freeBatches.Count > 0) return freeBatches.Pop();
        int all = from.Count + 1;
        frame.EnsureCapacity(all);
        evictKeys.EnsureCapacity(all);
        freeBatches.EnsureCapacity(batches.Count + fadedBatches.Count + unlitBatches.Count + 1);
        return new Batch();
    }

    /// <summary>After the window opened: compiles the shaders.</summary>
    public void Load()
    {
        single = Compile(VertexShader, false);
        if (!single.Valid)
        {
            world.Log.Error("The mesh shader did not compile; meshes are drawn with the default shader.");
            single.Shader = LoadMaterialDefault().Shader;
            single.Material = LoadMaterialDefault();
        }
        instanced = Compile(InstancedVertexShader, true);
        if (!instanced.Valid) world.Log.Warning("The instanced mesh shader did not compile; each mesh renderer is drawn on its own.");
        outlineShader = LoadShaderFromMemory(OutlineVertexShader, OutlineFragmentShader);
        if (IsShaderValid(outlineShader))
        {
            outlineMaterial = LoadMaterialDefault();
            outlineMaterial.Shader = outlineShader;
            outlineColorLoc = GetShaderLocation(outlineShader, "outlineColor");
            outlineWidthLoc = GetShaderLocation(outlineShader, "widthPx");
            outlineViewportLoc = GetShaderLocation(outlineShader, "viewportSize");
            outlineValid = true;
        }
        else world.Log.Warning("The outline shader did not compile; outlines are not drawn.");
        ready = true;
    }

    Program Compile(string vertex, bool isInstanced)
    {
        var p = new Program { Shader = LoadShaderFromMemory(vertex, FragmentShader) };
        if (!IsShaderValid(p.Shader)) return p;
        p.Material = LoadMaterialDefault();
        p.Material.Shader = p.Shader;
        p.Base = GetShaderLocation(p.Shader, "baseColor");
        p.Emission = GetShaderLocation(p.Shader, "emission");
        p.LightDir = GetShaderLocation(p.Shader, "lightDir");
        p.LightColor = GetShaderLocation(p.Shader, "lightColor");
        p.Ambient = GetShaderLocation(p.Shader, "ambient");
        p.Unlit = GetShaderLocation(p.Shader, "unlit");
        p.InstColor = GetShaderLocation(p.Shader, "instColor");
        p.InstEmission = GetShaderLocation(p.Shader, "instEmission");
        p.TexTransform = GetShaderLocation(p.Shader, "texTransform");
        if (isInstanced)
        {
            int attrib = GetShaderLocationAttrib(p.Shader, "instanceTransform");
            if (attrib < 0 || p.InstColor < 0) { UnloadShader(p.Shader); return p; }
            p.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib;
            p.Material.Shader = p.Shader;
        }
        p.Valid = true;
        return p;
    }

    /// <summary>Saves the next frame (read before it is shown) as a PNG.</summary>
    public void RequestCapture(string path) => captureRequest = path;

    /// <summary>The path of the last capture that was written, or null when it could not be (the shutdown's screenshot checks it).</summary>
    public string? LastCaptureSaved { get; private set; }

    /// <summary>Managed bytes allocated inside <see cref="Render"/> after the first 120 frames, and those frames.</summary>
    public long AllocatedAfterWarmup { get; private set; }
    public int MeasuredFrames { get; private set; }
    int renderedFrames;

    public long LastDrawTicks { get; private set; }
    public long LastPresentTicks { get; private set; }

    public void Render(World w)
    {
        if (!ready) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        if (prepareScene) PrepareScene(w);
        if (renderedFrames % EvictAfterFrames == 0) EvictUnused();
        RenderFrame(w, start);
        if (++renderedFrames > 120)
        {
            AllocatedAfterWarmup += GC.GetAllocatedBytesForCurrentThread() - before;
            MeasuredFrames++;
        }
    }

    void RenderFrame(World w, long start)
    {
        BeginDrawing();
        long presentStart = 0;
        try
        {
            DrawFrame(w);
        }
        finally
        {
            if (captureRequest is not null)
            {
                Rlgl.DrawRenderBatchActive(); // the 2D layers are still in the batch until the swap
                Capture();
            }
            presentStart = Stopwatch.GetTimestamp();
            EndDrawing();
            long end = Stopwatch.GetTimestamp();
            LastDrawTicks = presentStart - start;
            LastPresentTicks = end - presentStart;
        }
    }

    // The drawing's parts (meshes, effects, the 2D layers), summed for the stats line at quit. With
    // BREACHLINE_DRAW_SYNC=1 the device finishes each part before the next is timed, so the rasteriser's
    // work lands in the part that asked for it instead of in the present.
    static readonly bool SyncParts = Environment.GetEnvironmentVariable("BREACHLINE_DRAW_SYNC") == "1";
    long meshTicks, effectTicks, layerTicks, partFrames;

    long PartEnd(ref long sum, long since)
    {
        if (SyncParts) { Rlgl.DrawRenderBatchActive(); GlFinish(); }
        long now = Stopwatch.GetTimestamp();
        sum += now - since;
        return now;
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinish();

    /// <summary>Starts the parts' sums afresh (a benchmark after its warm-up).</summary>
    public void ResetParts() => meshTicks = effectTicks = layerTicks = partFrames = 0;

    /// <summary>Mean milliseconds of the drawing's parts per frame (see BREACHLINE_DRAW_SYNC).</summary>
    public string DescribeParts()
    {
        double n = Math.Max(1, partFrames), toMs = 1000.0 / Stopwatch.Frequency / n;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"drawing parts per frame{(SyncParts ? " (device finished after each)" : "")}: meshes {meshTicks * toMs:0.00} ms, effects {effectTicks * toMs:0.00} ms, 2D layers {layerTicks * toMs:0.00} ms");
    }

    // For finding what a heavy scene's frame time goes to: BREACHLINE_DRAW_SKIP=meshes,effects leaves those out.
    static readonly string DrawSkip = Environment.GetEnvironmentVariable("BREACHLINE_DRAW_SKIP") ?? "";
    /// <summary>
    /// The variable is searched for plain words, so any separator will do, and case matters. It is
    /// read once, when the type is initialised.
    /// </summary>
    static readonly bool SkipMeshes = DrawSkip.Contains("meshes", StringComparison.Ordinal);
    static readonly bool SkipEffects = DrawSkip.Contains("effects", StringComparison.Ordinal);
    static readonly bool SkipParticles = DrawSkip.Contains("particles", StringComparison.Ordinal);
    static readonly bool SkipTrails = DrawSkip.Contains("trails", StringComparison.Ordinal);
    static readonly bool SkipOpaque = DrawSkip.Contains("opaque", StringComparison.Ordinal);
    static readonly bool SkipSeeThrough = DrawSkip.Contains("seethrough", StringComparison.Ordinal);

    void DrawFrame(World w)
    {
        var cam = Camera.Main(w);
        ClearBackground(ToRl(cam.Exists() ? cam.Background : EColor.Black));
        var list = w.GetSystem<RenderList>();
        effectQuads.BeginFrame();
        texturedQuads.BeginFrame();
        DrawnOutlines = 0;
        DrawnMeshes = 0;
        MeshDrawCalls = 0;
        screenHeight = GetRenderHeight();
        partFrames++;
        if (cam.Exists()) DrawView(w, list, cam, true);
        DrawViewportCameras(w, list, cam);
        long t = Stopwatch.GetTimestamp();
        RunHooks(hooks.Draw2D, w);
        if (ShowOverlay) DrawOverlay(w);
        PartEnd(ref layerTicks, t);
    }

    /// <summary>One camera's 3D pass with the current viewport; the 3D hooks (debug shapes) join the main view only.</summary>
    void DrawView(World w, RenderList list, Camera cam, bool main)
    {
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlProjection(cam)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.View));
        cameraPosition = cam.Transform.Position;
        cameraRight = cam.Transform.Right;
        cameraUp = cam.Transform.Up;
        cameraForward = cam.Transform.Forward;
        cullingMask = cam.CullingMask;
        var rect = cam.PixelRect;
        viewportPixels = main ? new Vector2(GetRenderWidth(), GetRenderHeight()) : new Vector2(rect.width, rect.height);
        // pixels a metre covers at depth 1 (perspective) or anywhere (orthographic)
        viewOrthographic = cam.Orthographic;
        pixelsPerUnit = cam.Orthographic
            ? viewportPixels.Y / 2f / MathF.Max(1e-4f, cam.OrthographicSize)
            : viewportPixels.Y / 2f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f);
        try
        {
            long t = Stopwatch.GetTimestamp();
            if (!SkipMeshes) DrawMeshes(w, list);
            t = PartEnd(ref meshTicks, t);
            if (!SkipEffects) DrawEffects(list);
            PartEnd(ref effectTicks, t);
            if (main) RunHooks(hooks.Draw3D, w);
        }
        finally
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            EndMode3D(); // pops the matrices even when drawing failed, so the stack never fills
        }
    }

    /// <summary>Every enabled camera but the main one whose viewport is smaller than the window, by depth, into its rect.</summary>
    void DrawViewportCameras(World w, RenderList list, Camera? main)
    {
        int n = 0;
        var cams = list.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (ReferenceEquals(c, main) || c.Viewport.IsFull || c.Viewport.Width <= 0f || c.Viewport.Height <= 0f) continue;
            if (n == viewportCameras.Length) Array.Resize(ref viewportCameras, n * 2);
            viewportCameras[n++] = c;
        }
        // by depth, ties in registration order (insertion sort: a handful of cameras)
        for (int i = 1; i < n; i++)
        {
            var c = viewportCameras[i];
            int j = i - 1;
            while (j >= 0 && viewportCameras[j].Depth > c.Depth) { viewportCameras[j + 1] = viewportCameras[j]; j--; }
            viewportCameras[j + 1] = c;
        }
        DrawnViewportCameras = n;
        int fullW = GetRenderWidth(), fullH = GetRenderHeight();
        for (int i = 0; i < n; i++)
        {
            var c = viewportCameras[i];
            viewportCameras[i] = null!;
            var r = c.PixelRect;
            int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y), width = (int)MathF.Round(r.width), height = (int)MathF.Round(r.height);
            BeginScissorMode(x, y, width, height);
            try
            {
                ClearBackground(ToRl(c.Background));   // the scissor limits the clear to the rect
                Rlgl.Viewport(x, fullH - y - height, width, height);
                DrawView(w, list, c, false);
            }
            finally
            {
                EndScissorMode();
                Rlgl.Viewport(0, 0, fullW, fullH);
            }
        }
    }

    /// <summary>OpenGL-style projection (depth −1..1) from the camera's field of view or orthographic size, clip planes and viewport aspect.</summary>
    static Matrix4x4 GlProjection(Camera cam)
    {
        float near = MathF.Max(0.001f, cam.NearClip), far = MathF.Max(near + 0.01f, cam.FarClip);
        float aspect = cam.Aspect > 0 ? cam.Aspect : 16f / 9f;
        if (cam.Orthographic)
        {
            float h = MathF.Max(1e-4f, cam.OrthographicSize);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }
        float f = 1f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    bool Culled(Component c) => cullingMask.Value != -1 && !cullingMask.Contains(c.GameObject.Layer);

    void DrawMeshes(World w, RenderList list)
    {
        var light = w.FindObjectOfType<Light>();
        Vector3 dir = light.Exists() ? Vector3.Normalize(light.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lc = light.Exists() ? light.Color * light.Intensity : EColor.White;
        var amb = light.Exists() ? light.Ambient : new EColor(0.4f, 0.4f, 0.45f);
        SetLight(ref single, dir, lc, amb);
        bool useInstancing = Instancing && instanced.Valid;
        if (useInstancing) SetLight(ref instanced, dir, lc, amb);

        // Our world is left-handed (+X right, +Y up, +Z forward) and the view mirrors it into OpenGL's
        // right-handed eye space; MeshBuilder winds faces to match, so the usual back-face culling holds.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);

        transparent.Clear();
        int drawn = 0, calls = 0;
        var meshesList = list.Meshes;
        EnsureInstanceRoom(meshesList);
        staged = 0;
        for (int i = 0; i < meshesList.Count; i++)
        {
            var r = meshesList[i];
            if (r.Mesh is null || r.Mesh.TriangleCount == 0 || Culled(r)) continue;
            var color = r.EffectiveColor;
            var mat = r.Material;
            bool unlit = mat?.Unlit ?? false;
            // a texture at its own scale and offset is sampled as it is: such renderers share a batch
            bool batchable = useInstancing && (mat?.MainTexture is null || (mat.TextureScale == Vector2.One && mat.TextureOffset == Vector2.Zero));
            if (color.A < 0.999f || unlit)
            {
                if (batchable) AddToBatch(r, Drawn(r), color, unlit ? unlitBatches : fadedBatches, unlit ? unlitFrame : fadedFrame);
                else transparent.Add(r);
                continue;
            }
            if (SkipOpaque) continue;
            if (batchable) { AddToBatch(r, Drawn(r), color, batches, frameBatches); continue; }
            if (DrawOne(r, color)) { drawn++; calls++; }
        }
        if (SkipOpaque) { for (int i = 0; i < frameBatches.Count; i++) frameBatches[i].Listed = false; frameBatches.Clear(); }
        if (SkipSeeThrough)
        {
            for (int i = 0; i < fadedFrame.Count; i++) fadedFrame[i].Listed = false;
            for (int i = 0; i < unlitFrame.Count; i++) unlitFrame[i].Listed = false;
            fadedFrame.Clear(); unlitFrame.Clear(); transparent.Clear();
        }
        GatherInstances();
        if (useInstancing) DrawBatches(frameBatches, ref drawn, ref calls);
        DrawOutlines(list, ref calls);
        if (transparent.Count > 0 || fadedFrame.Count > 0 || unlitFrame.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
                if (DrawOne(transparent[i], transparent[i].EffectiveColor)) { drawn++; calls++; }
            if (useInstancing)
            {
                DrawBatches(fadedFrame, ref drawn, ref calls);
                if (unlitFrame.Count > 0)
                {
                    SetFloat(instanced, instanced.Unlit, 1f);
                    DrawBatches(unlitFrame, ref drawn, ref calls);
                    SetFloat(instanced, instanced.Unlit, 0f);
                }
            }
            Rlgl.EnableDepthMask();
        }
        DrawnMeshes += drawn;
        MeshDrawCalls += calls;
    }

    /// <summary>
    /// The outline pass, after the opaque meshes: each outlined renderer's hull (smoothed normals, pushed
    /// out in screen space) with its front faces culled, depth-tested and written, in the outline colour.
    /// </summary>
    void DrawOutlines(RenderList list, ref int calls)
    {
        var outlines = list.Outlines;
        if (outlines.Count == 0 || !outlineValid) return;
        Rlgl.SetCullFace(0);   // keep the back faces
        var vp = viewportPixels;
        if (outlineViewportLoc >= 0) SetShaderValue(outlineShader, outlineViewportLoc, &vp, ShaderUniformDataType.Vec2);
        for (int i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            if (Culled(o)) continue;
            float width = o.PixelWidth(screenHeight);
            var col = o.OutlineColor;
            if (width <= 0f || col.A <= 0f) continue;
            if (outlineWidthLoc >= 0) SetShaderValue(outlineShader, outlineWidthLoc, &width, ShaderUniformDataType.Float);
            var c4 = col.ToVector4();
            if (outlineColorLoc >= 0) SetShaderValue(outlineShader, outlineColorLoc, &c4, ShaderUniformDataType.Vec4);
            o.GetRenderers(outlined);
            for (int k = 0; k < outlined.Count; k++)
            {
                var r = outlined[k];
                if (Culled(r) || !TryGetHull(r.Mesh!, out var hull)) continue;
                DrawMesh(hull, outlineMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld));
                calls++;
                DrawnOutlines++;
            }
        }
        outlined.Clear();
        Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// The mesh to draw for a renderer: its own, or its coarser stand-in while the object covers fewer pixels
    /// across than the mesh asks (<see cref="Engine.Mesh.Coarser"/>), judged from its bounds, its largest
    /// scale and its depth in this view.
    /// </summary>
    Engine.Mesh Drawn(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        if (mesh.Coarser is null) return mesh;
        var m = r.Transform.LocalToWorld;
        float scale2 = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
        float scale = MathF.Sqrt(scale2);
        float depth = viewOrthographic ? 1f : Vector3.Dot(new Vector3(m.M41, m.M42, m.M43) - cameraPosition, cameraForward);
        if (depth <= 0.01f) return mesh;
        while (mesh.Coarser is { } coarser)
        {
            float pixels = 2f * mesh.BoundsRadius * scale * pixelsPerUnit / depth;
            if (pixels >= mesh.CoarserBelowPixels) break;
            mesh = coarser;
        }
        return mesh;
    }

    /// <summary>The staging and instance arrays as long as the render list can grow before it allocates again.</summary>
    void EnsureInstanceRoom(Registry<MeshRenderer> renderers)
    {
        if (stagedBatch.Length < renderers.Count) EnsureInstanceRoom(Math.Max(renderers.Capacity, renderers.Count));
    }

    void EnsureInstanceRoom(int n)
    {
        if (stagedBatch.Length >= n) return;
        stagedBatch = new Batch[n];
        stagedRenderer = new MeshRenderer[n];
        stagedColor = new Vector4[n];
        instTransforms = new Matrix4x4[n];
        instColors = new Vector4[n];
        instEmissions = new Vector4[n];
    }

    void AddToBatch(MeshRenderer r, Engine.Mesh mesh, EColor color, Dictionary<BatchKey, Batch> batches, List<Batch> frameBatches)
    {
        var key = new BatchKey(mesh, r.Material?.MainTexture);
        if (!batches.TryGetValue(key, out var b))
        {
            b = NewBatch(batches, frameBatches);
            b.Mesh = mesh;
            b.Texture = key.Texture;
            b.Listed = false;
            batches[key] = b;
        }
        if (!b.Listed) { b.Listed = true; b.Count = 0; frameBatches.Add(b); }
        b.Count++;
        stagedBatch[staged] = b;
        stagedRenderer[staged] = r;
        stagedColor[staged] = color.ToVector4();
        staged++;
    }

    /// <summary>Gives each listed batch its run of the instance arrays and writes the staged renderers into their runs.</summary>
    void GatherInstances()
    {
        int start = 0;
        start = PlaceRuns(frameBatches, start);
        start = PlaceRuns(fadedFrame, start);
        PlaceRuns(unlitFrame, start);
        for (int i = 0; i < staged; i++)
        {
            var b = stagedBatch[i];
            var r = stagedRenderer[i];
            stagedBatch[i] = null!;
            stagedRenderer[i] = null!;
            if (!b.Listed) continue;   // a pass left out (BREACHLINE_DRAW_SKIP)
            int k = b.Start + b.Filled++;
            var e = r.EffectiveEmission;
            instTransforms[k] = Matrix4x4.Transpose(r.Transform.LocalToWorld);
            instColors[k] = stagedColor[i];
            instEmissions[k] = new Vector4(e.R, e.G, e.B, 0f);
        }
        staged = 0;
    }

    static int PlaceRuns(List<Batch> listed, int start)
    {
        for (int i = 0; i < listed.Count; i++)
        {
            var b = listed[i];
            b.Start = start;
            b.Filled = 0;
            start += b.Count;
        }
        return start;
    }

    void DrawBatches(List<Batch> frameBatches, ref int drawn, ref int calls)
    {
        for (int i = 0; i < frameBatches.Count; i++)
        {
            var b = frameBatches[i];
            b.Listed = false;
            if (!TryGetMesh(b.Mesh, out var rm)) continue;
            instanced.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = RaylibTextures.Get(b.Texture);
            for (int start = 0; start < b.Count; start += InstanceChunk)
            {
                int n = Math.Min(InstanceChunk, b.Count - start);
                fixed (Vector4* colors = &instColors[b.Start + start])
                fixed (Vector4* emissions = &instEmissions[b.Start + start])
                fixed (Matrix4x4* transforms = &instTransforms[b.Start + start])
                {
                    SetShaderValueV(instanced.Shader, instanced.InstColor, colors, ShaderUniformDataType.Vec4, n);
                    if (instanced.InstEmission >= 0) SetShaderValueV(instanced.Shader, instanced.InstEmission, emissions, ShaderUniformDataType.Vec4, n);
                    DrawMeshInstanced(rm, instanced.Material, transforms, n);
                }
                calls++;
                drawn += n;
            }
        }
        frameBatches.Clear();
    }

    void SetLight(ref Program p, Vector3 dir, EColor lc, EColor amb)
    {
        SetVec3(p, p.LightDir, dir);
        SetVec3(p, p.LightColor, new Vector3(lc.R, lc.G, lc.B));
        SetVec3(p, p.Ambient, new Vector3(amb.R, amb.G, amb.B));
        SetFloat(p, p.Unlit, 0f);
    }

    bool DrawOne(MeshRenderer r, EColor color)
    {
        if (!TryGetMesh(r.Mesh!, out var rm)) return false;
        var e = r.EffectiveEmission;
        var mat = r.Material;
        SetVec4(single, single.Base, color.ToVector4());
        SetVec3(single, single.Emission, new Vector3(e.R, e.G, e.B));
        SetFloat(single, single.Unlit, mat?.Unlit == true ? 1f : 0f);
        var tex = mat?.MainTexture;
        var scale = mat?.TextureScale ?? Vector2.One;
        var offset = mat?.TextureOffset ?? Vector2.Zero;
        SetVec4(single, single.TexTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        single.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = RaylibTextures.Get(tex);
        DrawMesh(rm, single.Material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        if (tex is not null) single.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = RaylibTextures.Default;
        return true;
    }

    void EvictUnused()
    {
        evict.Clear();
        foreach (var pair in meshes)
            if (renderedFrames - pair.Value.LastUsed > EvictAfterFrames) evict.Add(pair.Key);
        for (int i = 0; i < evict.Count; i++)
        {
            var up = meshes[evict[i]];
            if (up.Valid) UnloadMesh(up.Mesh);
            meshes.Remove(evict[i]);
        }
        RemoveBatchesOf(batches, meshes);
        RemoveBatchesOf(fadedBatches, meshes);
        RemoveBatchesOf(unlitBatches, meshes);
        evict.Clear();
        foreach (var pair in hulls)
            if (renderedFrames - pair.Value.LastUsed > EvictAfterFrames) evict.Add(pair.Key);
        for (int i = 0; i < evict.Count; i++)
        {
            var up = hulls[evict[i]];
            if (up.Valid) UnloadMesh(up.Mesh);
            hulls.Remove(evict[i]);
        }
        evict.Clear();
    }

    /// <summary>Forgets the batches of meshes no longer on the device.</summary>
    void RemoveBatchesOf(Dictionary<BatchKey, Batch> from, Dictionary<Engine.Mesh, Uploaded> kept)
    {
        evictKeys.Clear();
        foreach (var key in from.Keys)
            if (!kept.ContainsKey(key.Mesh)) evictKeys.Add(key);
        for (int i = 0; i < evictKeys.Count; i++)
        {
            if (from.Remove(evictKeys[i], out var b))
            {
                b.Mesh = null!;
                b.Texture = null;
                freeBatches.Push(b);
            }
        }
        evictKeys.Clear();
    }

    bool TryGetMesh(Engine.Mesh mesh, out RMesh result) => TryGetUploaded(meshes, mesh, false, out result);
    bool TryGetHull(Engine.Mesh mesh, out RMesh result) => TryGetUploaded(hulls, mesh, true, out result);

    bool TryGetUploaded(Dictionary<Engine.Mesh, Uploaded> cache, Engine.Mesh mesh, bool hull, out RMesh result)
    {
        if (cache.TryGetValue(mesh, out var up) && up.Version == mesh.Version)
        {
            if (up.LastUsed != renderedFrames)
            {
                up.LastUsed = renderedFrames;
                cache[mesh] = up;
            }
            result = up.Mesh;
            return up.Valid;
        }
        if (up.Valid) UnloadMesh(up.Mesh);
        up = new Uploaded { Version = mesh.Version, LastUsed = renderedFrames };
        up.Valid = hull ? UploadHull(mesh, out up.Mesh) : Upload(mesh, out up.Mesh);
        cache[mesh] = up;
        evict.EnsureCapacity(cache.Count);   // the eviction's list never grows inside a later frame
        result = up.Mesh;
        return up.Valid;
    }

    // A hull's corner normals summed by position (kept: a hull is uploaded again after it was left unused).
    readonly Dictionary<Vector3, Vector3> hullNormals = new();

    bool IndicesInRange(Engine.Mesh mesh, int count)
    {
        var idx = mesh.Indices;
        for (int i = 0; i < count; i++)
            if ((uint)idx[i] >= (uint)mesh.Vertices.Length)
            {
                world.Log.Error($"Mesh \"{mesh.Name}\" has an index out of range; it is not drawn.");
                return false;
            }
        return true;
    }

    /// <summary>Copies the mesh into native buffers without indices (our meshes are flat-shaded, so
    /// vertices are not shared anyway) and uploads it; out-of-range indices are logged and the mesh skipped.</summary>
    bool Upload(Engine.Mesh mesh, out RMesh rm)
    {
        rm = default;
        var idx = mesh.Indices;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var uv = mesh.UVs;
        int count = idx.Length - idx.Length % 3;
        if (!IndicesInRange(mesh, count)) return false;
        rm.VertexCount = count;
        rm.TriangleCount = count / 3;
        rm.Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.Colors = (byte*)MemAlloc((uint)(count * 4));
        rm.TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float)));
        for (int i = 0; i < count; i++)
        {
            int k = idx[i];
            rm.Vertices[i * 3] = v[k].X; rm.Vertices[i * 3 + 1] = v[k].Y; rm.Vertices[i * 3 + 2] = v[k].Z;
            rm.Normals[i * 3] = n[k].X; rm.Normals[i * 3 + 1] = n[k].Y; rm.Normals[i * 3 + 2] = n[k].Z;
            var col = c is not null ? ToRl(c[k]) : new RColor(255, 255, 255, 255);
            rm.Colors[i * 4] = col.R; rm.Colors[i * 4 + 1] = col.G; rm.Colors[i * 4 + 2] = col.B; rm.Colors[i * 4 + 3] = col.A;
            var t = uv is not null ? uv[k] : Vector2.Zero;
            rm.TexCoords[i * 2] = t.X; rm.TexCoords[i * 2 + 1] = t.Y;
        }
        UploadMesh(ref rm, false);
        Uploads++;
        return true;
    }

    /// <summary>
    /// The outline hull of a mesh: its triangles with each corner's normal averaged over every corner at
    /// the same position, so the pushed-out faces stay joined at the edges of a flat-shaded mesh.
    /// </summary>
    bool UploadHull(Engine.Mesh mesh, out RMesh rm)
    {
        rm = default;
        var idx = mesh.Indices;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        int count = idx.Length - idx.Length % 3;
        if (!IndicesInRange(mesh, count)) return false;
        var smooth = hullNormals;
        smooth.Clear();
        for (int i = 0; i < count; i++)
        {
            int k = idx[i];
            smooth[v[k]] = smooth.GetValueOrDefault(v[k]) + n[k];
        }
        rm.VertexCount = count;
        rm.TriangleCount = count / 3;
        rm.Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        for (int i = 0; i < count; i++)
        {
            int k = idx[i];
            var sn = MathUtil.SafeNormalize(smooth[v[k]]);
            rm.Vertices[i * 3] = v[k].X; rm.Vertices[i * 3 + 1] = v[k].Y; rm.Vertices[i * 3 + 2] = v[k].Z;
            rm.Normals[i * 3] = sn.X; rm.Normals[i * 3 + 1] = sn.Y; rm.Normals[i * 3 + 2] = sn.Z;
        }
        UploadMesh(ref rm, false);
        return true;
    }

    // ------------------------------------------------------------------ decals, lines, sprites, trails, particles

    void DrawEffects(RenderList list)
    {
        Rlgl.DrawRenderBatchActive();   // what the immediate batch holds goes first, as before
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        var decals = list.Decals;
        for (int i = 0; i < decals.Count; i++)
        {
            var d = decals[i];
            if (Culled(d)) continue;
            var col = ToRl(d.EffectiveColor);
            if (col.A == 0) continue;
            d.EnsureProjected();
            var pos = d.Positions;
            var uv = d.UVs;
            var tex = d.Material?.MainTexture;
            for (int t = 0; t + 2 < pos.Length; t += 3)
            {
                // one triangle as a quad whose last corner repeats the third (the second half has no area)
                if (tex is null) effectQuads.Add(pos[t], pos[t + 1], pos[t + 2], pos[t + 2], col, col, col, col);
                else Textured(tex).Add(pos[t], pos[t + 1], pos[t + 2], pos[t + 2], col, col, col, col, uv[t], uv[t + 1], uv[t + 2], uv[t + 2]);
            }
        }

        var lines = list.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (Culled(l)) continue;
            DrawLine(l);
        }

        var sprites = list.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (Culled(s)) continue;
            var col = ToRl(s.Color);
            if (col.A == 0) continue;
            s.GetCorners(cameraRight, cameraUp, out var tl, out var bl, out var br, out var tr);
            float u0 = s.FlipX ? 1f : 0f, u1 = 1f - u0, v0 = s.FlipY ? 1f : 0f, v1 = 1f - v0;
            Textured(s.Sprite).Add(tl, bl, br, tr, col, col, col, col, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
        }
        FlushTextured();

        var trails = list.Trails;
        for (int i = 0; i < (SkipTrails ? 0 : trails.Count); i++)
        {
            var t = trails[i];
            if (Culled(t)) continue;
            float life = MathF.Max(1e-4f, t.Time);
            for (int p = 1; p < t.PointCount; p++)
            {
                float a0 = 1f - t.GetAge(p - 1) / life, a1 = 1f - t.GetAge(p) / life;
                Ribbon(effectQuads, t.GetPoint(p - 1), t.GetPoint(p), t.Width, t.Width,
                    ToRl(t.Color.WithAlpha(t.Color.A * MathUtil.Clamp01(a0))), ToRl(t.Color.WithAlpha(t.Color.A * MathUtil.Clamp01(a1))), 0f, 0f);
            }
        }

        var systems = list.Particles;
        for (int i = 0; i < (SkipParticles ? 0 : systems.Count); i++)
        {
            var s = systems[i];
            if (Culled(s)) continue;
            for (int p = 0; p < s.ParticleCount; p++)
            {
                ref readonly var part = ref s.GetParticle(p);
                float left = 1f - part.Age / part.Lifetime;
                // fade out over the last 30 % of the life
                float alpha = part.Color.A * MathUtil.Clamp01(left / 0.3f);
                var col = ToRl(part.Color.WithAlpha(alpha));
                var hr = cameraRight * (part.Size / 2);
                var hu = cameraUp * (part.Size / 2);
                effectQuads.Add(part.Position - hr - hu, part.Position + hr - hu, part.Position + hr + hu, part.Position - hr + hu, col, col, col, col);
            }
        }

        effectQuads.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A line's segments as camera-facing bands; with a textured material, u runs along it (stretched or one picture per metre).</summary>
    void DrawLine(LineRenderer l)
    {
        int n = l.PositionCount;
        if (n < 2) return;
        var mat = l.Material;
        var tex = mat?.MainTexture;
        var tint = mat?.Color ?? EColor.White;
        float inv = 1f / (n - 1);
        float total = 0f;
        if (tex is not null && l.TextureMode == LineTextureMode.Stretch)
            for (int p = 1; p < n; p++) total += Vector3.Distance(l.GetWorldPosition(p - 1), l.GetWorldPosition(p));
        var scale = mat?.TextureScale ?? Vector2.One;
        var offset = mat?.TextureOffset ?? Vector2.Zero;
        var buffer = tex is null ? effectQuads : Textured(tex);
        float along = 0f;
        var prev = l.GetWorldPosition(0);
        for (int p = 1; p < n; p++)
        {
            var next = l.GetWorldPosition(p);
            float seg = Vector3.Distance(prev, next);
            float u0 = along, u1 = along + seg;
            if (l.TextureMode == LineTextureMode.Stretch) { u0 = total > 0f ? u0 / total : 0f; u1 = total > 0f ? u1 / total : 0f; }
            var side = l.BandSide(prev, next, cameraPosition);
            if (side != Vector3.Zero)
                Band(buffer, prev, next, side, l.WidthAt((p - 1) * inv), l.WidthAt(p * inv),
                    ToRl(l.ColorAt((p - 1) * inv) * tint), ToRl(l.ColorAt(p * inv) * tint),
                    u0 * scale.X + offset.X, u1 * scale.X + offset.X, offset.Y, scale.Y + offset.Y);
            along += seg;
            prev = next;
        }
    }

    /// <summary>Quads of the untextured effects (decals, lines, trails, particles), drawn together.</summary>
    readonly QuadBuffer effectQuads = new();
    /// <summary>Quads that sample a texture, flushed each time the texture changes.</summary>
    readonly QuadBuffer texturedQuads = new(textured: true);
    Engine.Texture? texturedFor;

    QuadBuffer Textured(Engine.Texture? texture)
    {
        if (texturedQuads.Pending > 0 && !ReferenceEquals(texture, texturedFor)) FlushTextured();
        texturedFor = texture;
        return texturedQuads;
    }

    void FlushTextured()
    {
        if (texturedQuads.Pending > 0) texturedQuads.Flush(RaylibTextures.Get(texturedFor));
        texturedFor = null;
    }

    /// <summary>A flat band from a to b, widths wa and wb, turned to face the camera; u from ua to ub along it, v from v0 to v1 across.</summary>
    void Ribbon(QuadBuffer buffer, Vector3 a, Vector3 b, float wa, float wb, RColor ca, RColor cb, float ua, float ub)
    {
        var side = Vector3.Cross(b - a, cameraPosition - (a + b) * 0.5f);
        float len = side.Length();
        if (len < 1e-6f) return;
        Band(buffer, a, b, side / len, wa, wb, ca, cb, ua, ub, 0f, 1f);
    }

    /// <summary>A flat band from a to b across the unit direction <paramref name="side"/>.</summary>
    static void Band(QuadBuffer buffer, Vector3 a, Vector3 b, Vector3 side, float wa, float wb, RColor ca, RColor cb, float ua, float ub, float v0, float v1)
    {
        var sa = side * (wa * 0.5f); var sb = side * (wb * 0.5f);
        buffer.Add(a - sa, a + sa, b + sb, b - sb, ca, ca, cb, cb, new Vector2(ua, v0), new Vector2(ua, v1), new Vector2(ub, v1), new Vector2(ub, v0));
    }

    // ------------------------------------------------------------------ overlay, capture, helpers


    int overlayFps = -1;
    string? overlayScene;

    void DrawOverlay(World w)
    {
        int fps = GetFPS();
        string scene = w.Scenes.ActiveScene.Name;
        // The text is rebuilt when the frame rate or the scene name object changes, and otherwise
        // the bytes of the last build are drawn again.
        if (fps != overlayFps || !ReferenceEquals(scene, overlayScene))
        {
            overlayFps = fps;
            overlayScene = scene;
            int k = 0;
            k = Put(overlayText, k, "FPS ");
            k = PutInt(overlayText, k, fps);
            k = Put(overlayText, k, "  ");
            k = Put(overlayText, k, scene);
            overlayText[k] = 0;
        }
        DrawRectangle(6, 6, 300, 26, new RColor(0, 0, 0, 140));
        DrawText(overlayText, 12, 10, 20, new RColor(230, 235, 240, 255));
    }

    static int Put(sbyte* buf, int k, string s)
    {
        // Characters outside ASCII become question marks, and text that does not fit is cut off.
        for (int i = 0; i < s.Length && k < 120; i++) buf[k++] = (sbyte)(s[i] < 128 ? s[i] : '?');
        return k;
    }

    static int PutInt(sbyte* buf, int k, int v)
    {
        if (v < 0) v = 0;
        int start = k;
        // Digits come out last first, so 60 is written as 0, 6 and then reversed in place. The do
        // loop makes sure that zero still prints one digit.
        do { buf[k++] = (sbyte)('0' + v % 10); v /= 10; } while (v > 0 && k < 120);
        for (int i = start, j = k - 1; i < j; i++, j--) (buf[i], buf[j]) = (buf[j], buf[i]);
        return k;
    }

    void Capture()
    {
        var path = captureRequest!;
        captureRequest = null;
        LastCaptureSaved = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = LoadImageFromScreen();
            bool ok = ExportImage(image, path);
            UnloadImage(image);
            if (ok) LastCaptureSaved = path;
            if (ok) world.Log.Info($"Screenshot saved to {path}");
            else world.Log.Error($"Could not save the screenshot to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            world.Log.Error($"Could not save the screenshot to {path}: {e.Message}");
        }
    }

    void RunHooks(List<Action<World>> list, World w)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](w); }
            catch (Exception e) { w.Log.Exception(e, "a drawing hook"); }
        }
    }

    static void SetVec3(in Program p, int loc, Vector3 v) { if (loc >= 0) SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec3); }
    static void SetVec4(in Program p, int loc, Vector4 v) { if (loc >= 0) SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Vec4); }
    static void SetFloat(in Program p, int loc, float v) { if (loc >= 0) SetShaderValue(p.Shader, loc, &v, ShaderUniformDataType.Float); }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step, as the cast cuts off the fraction: 0.5 becomes 128.
    /// Values outside 0..1 are clamped first, so the byte cannot wrap.
    /// </summary>
    static byte B(float v) => (byte)(MathUtil.Clamp01(v) * 255f + 0.5f);
    static RColor ToRl(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public void Dispose()
    {
        if (!ready) return;
        foreach (var up in meshes.Values)
            if (up.Valid) UnloadMesh(up.Mesh);
        meshes.Clear();
        foreach (var up in hulls.Values)
            if (up.Valid) UnloadMesh(up.Mesh);
        hulls.Clear();
        if (single.Valid) UnloadShader(single.Shader);
        if (instanced.Valid) UnloadShader(instanced.Shader);
        if (outlineValid) UnloadShader(outlineShader);
        effectQuads.Dispose();
        texturedQuads.Dispose();
        RaylibTextures.UnloadAll();
        NativeMemory.Free(overlayText);
        ready = false;
    }
}
