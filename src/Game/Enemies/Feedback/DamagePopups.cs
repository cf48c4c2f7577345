using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Weapons;

namespace Breachline.Game.Enemies;

/// <summary>
/// The floating damage numbers of a world, pooled: a number that has faded goes back to the pool instead
/// of being destroyed, and the pool grows only when every number is in the air. Numbers belong to the
/// scene they were shown in and go with it.
/// </summary>
public sealed class DamagePopups : WorldSystem
{
    public static readonly Color TextColor = Color.FromHex(0xFFE066);
    readonly List<damagepopup> all = new();
    readonly Stack<damagepopup> free = new();
    // Numbers shown in quick succession step sideways in turn, so a burst of hits reads as separate numbers.
    static readonly float[] Stagger = [0f, 0.45f, -0.45f];
    int shownCount;
    // One mesh per amount shown (a run deals few distinct amounts); built once, then shared.
    public const int MeshCacheLimit = 512;
    readonly Dictionary<float, Mesh> meshes = new();

    /// <summary>The mesh of an amount's text (built on its first use).</summary>
    internal Mesh MeshFor(float amount, ReadOnlySpan<char> text)
    {
        if (meshes.TryGetValue(amount, out var m)) return m;
        if (meshes.Count >= MeshCacheLimit) meshes.Clear();
        m = DamageDigits.TextMesh(text, damagepopup.MaxGlyphs, "damage");
        meshes[amount] = m;
        return m;
    }

    public static DamagePopups Of(World world) => world.GetSystem<DamagePopups>();

    /// <summary>Numbers made so far (in the air or waiting).</summary>
    public int Created => all.Count;
    public int Free => free.Count;

    /// <summary>Makes numbers ahead of the first hits.</summary>
    public void Prewarm(int count)
    {
        while (all.Count < count)
        {
            var p = Make();
            p.GameObject.SetActive(false);
            free.Push(p);
        }
    }

    /// <summary>Shows an amount at a position (the default number format: 25, 12.5), facing the camera.</summary>
    public damagepopup Show(float amount, Vector3 position, Camera? camera)
    {
        damagepopup? p = null;
        while (free.Count > 0)
        {
            var c = free.Pop();
            if (c.Exists()) { p = c; break; }
        }
        p ??= Make();
        var side = camera.Exists() ? camera!.Transform.Right : Vector3.UnitX;
        p.Transform.Position = position + side * Stagger[shownCount++ % Stagger.Length];
        p.Transform.Rotation = Quaternion.Identity;
        p.SetAmount(amount);
        p.GameObject.SetActive(true);
        p.Begin();
        var facing = p.GameObject.GetComponent<DamagePopup>();
        if (facing is not null)
        {
            facing.SetCamera(camera);
            facing.Face();
        }
        return p;
    }

    internal void Release(damagepopup p)
    {
        p.GameObject.SetActive(false);
        free.Push(p);
    }

    damagepopup Make()
    {
        var go = World.CreateObject("DamagePopup");
        var popup = go.AddComponent<damagepopup>();
        go.AddComponent<DamagePopup>();
        popup.Build(this);
        all.Add(popup);
        return popup;
    }

    /// <summary>The numbers went with their scene: forget them.</summary>
    protected override void SceneUnloaded(Scene scene)
    {
        for (int i = all.Count - 1; i >= 0; i--)
            if (!all[i].Exists()) all.RemoveAt(i);
        free.Clear();
        for (int i = 0; i < all.Count; i++)
            if (!all[i].GameObject.ActiveSelf) free.Push(all[i]);
    }
}

/// <summary>
/// A floating damage number: rises by <see cref="moveSpeed"/> for <see cref="disappearTimer"/> seconds,
/// then fades by <see cref="fadeSpeed"/> a second and goes back to its pool once invisible.
/// </summary>
public sealed class damagepopup : Behaviour
{
    /// <summary>Glyphs drawn at most (a longer text shows its first ones).</summary>
    public const int MaxGlyphs = 6;
    public const float Size = 1.0f;

    public float disappearTimer = 1f;
    public float moveSpeed = 1.5f;
    public float fadeSpeed = 3f;
    public Color textColor = DamagePopups.TextColor;

    MeshRenderer? textMesh;
    readonly char[] text = new char[32];
    int length;
    DamagePopups? owner;
    float timer;
    Color color;

    /// <summary>The number shown (no allocation: read it with <see cref="TextSpan"/>).</summary>
    public ReadOnlySpan<char> TextSpan => text.AsSpan(0, length);
    public string Text => new(TextSpan);
    public Color CurrentColor => color;
    public bool Fading => timer <= 0f;
    public MeshRenderer? TextRenderer => textMesh;

    internal void Build(DamagePopups pool)
    {
        owner = pool;
        Transform.LocalScale = new Vector3(Size);
        textMesh = MeshRenderer.Add(GameObject, DamageDigits.Glyph('0')!, textColor, "popup");
        textMesh.Material!.Unlit = true;
    }

    internal void SetAmount(float amount)
    {
        if (!amount.TryFormat(text, out length, default, CultureInfo.InvariantCulture)) length = 0;
        if (textMesh is not null && owner is not null) textMesh.Mesh = owner.MeshFor(amount, TextSpan);
    }

    internal void Begin()
    {
        timer = disappearTimer;
        color = textColor;
        Apply();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Transform.Position += new Vector3(0f, moveSpeed * dt, 0f);
        timer -= dt;
        if (timer > 0f) return;
        color = color with { A = color.A - fadeSpeed * dt };
        Apply();
        if (color.A <= 0f)
        {
            if (owner is not null) owner.Release(this);
            else World.Destroy(GameObject);
        }
    }

    void Apply()
    {
        if (textMesh is not null) textMesh.ColorOverride = color;
    }
}

/// <summary>Keeps a damage number facing the screen: it looks along the camera's forward direction.</summary>
public sealed class DamagePopup : Behaviour
{
    public Camera? mainCamera;

    public void SetCamera(Camera? camera) => mainCamera = camera;

    protected override void LateUpdate() => Face();

    public void Face()
    {
        if (!mainCamera.Exists()) return;
        var r = mainCamera!.Transform.Rotation;
        if (Transform.Rotation != r) Transform.Rotation = r; // the camera rig seldom turns: no needless re-posing

    }
}

/// <summary>
/// A floating number above the enemy for every bullet (or drone bullet) that hits it, showing the bullet's
/// damage, at the head marker or 1.5 m above the enemy.
/// </summary>
public sealed class textdamage : Behaviour
{
    public Transform? headPosition;
    Camera? mainCamera;

    protected override void Start() => mainCamera = Camera.Main(World);

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        float amount;
        if (other.CompareTag("Bullet") && other.TryGetComponent<Bullet>(out var bullet)) amount = bullet.damage;
        else if (other.CompareTag("Drone_Bullet") && other.TryGetComponent<BulletDrone>(out var drone)) amount = drone.damage;
        else return;
        var at = headPosition is not null ? headPosition.Position : Transform.Position + new Vector3(0f, 1.5f, 0f);
        CreateDamagePopup(amount, at);
    }

    public void CreateDamagePopup(float damageAmount, Vector3 position)
    {
        if (!mainCamera.Exists()) mainCamera = Camera.Main(World);
        DamagePopups.Of(World).Show(damageAmount, position, mainCamera);
    }
}
