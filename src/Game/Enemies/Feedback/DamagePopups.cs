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
        if (!p.Exists()) p = Make();
        var side = camera.Exists() ? camera.Transform.Right : Vector3.UnitX;
        p.Transform.Position = position + side * Stagger[shownCount++ % Stagger.Length];
        p.Transform.Rotation = Quaternion.Identity;
        p.SetAmount(amount);
        p.GameObject.SetActive(true);
        p.Begin();
        var facing = p.GameObject.GetComponent<DamagePopup>();
        if (facing.Exists())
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

    // One renderer a glyph, each sharing its character's mesh: any amount is shown without building a mesh,
    // and a storm of numbers draws as one batch per character.
    readonly MeshRenderer[] glyphs = new MeshRenderer[MaxGlyphs];
    int glyphsShown;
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
    /// <summary>The renderers of the glyphs shown, in reading order (<see cref="GlyphsShown"/> of them).</summary>
    public ReadOnlySpan<MeshRenderer> GlyphRenderers => glyphs.AsSpan(0, glyphsShown);
    public int GlyphsShown => glyphsShown;

    internal void Build(DamagePopups pool)
    {
        owner = pool;
        Transform.LocalScale = new Vector3(Size);
        for (int i = 0; i < MaxGlyphs; i++)
        {
            var g = new GameObject("Glyph" + i.ToString(CultureInfo.InvariantCulture));
            g.Transform.SetParent(Transform, false);
            var r = MeshRenderer.Add(g, DamageDigits.Glyph('0')!, textColor, "popup");
            r.Material!.Unlit = true;
            r.Material.MainTexture = DamageDigits.Atlas;
            r.Enabled = false;
            glyphs[i] = r;
        }
    }

    internal void SetAmount(float amount)
    {
        shownAmount = amount;
        if (!amount.TryFormat(text, out length, default, CultureInfo.InvariantCulture)) length = 0;
        Layout();
    }

    /// <summary>The glyphs of the text side by side, centred on the number's position (its first <see cref="MaxGlyphs"/> glyphs).</summary>
    void Layout()
    {
        float width = 0f;
        int shown = 0;
        for (int i = 0; i < length && shown < MaxGlyphs; i++)
            if (DamageDigits.HasGlyph(text[i])) { width += DamageDigits.AdvanceOf(text[i]); shown++; }
        float x = -width / 2f;
        glyphsShown = 0;
        for (int i = 0; i < length && glyphsShown < MaxGlyphs; i++)
        {
            char ch = text[i];
            if (!DamageDigits.HasGlyph(ch)) continue;
            float adv = DamageDigits.AdvanceOf(ch);
            var r = glyphs[glyphsShown++];
            r.Mesh = DamageDigits.Glyph(ch);
            // The glyphs face -Z; seen from the camera's side +X runs to the viewer's right.
            r.Transform.LocalPosition = new Vector3(x + adv / 2f, 0f, 0f);
            r.Enabled = true;
            x += adv;
        }
        for (int i = glyphsShown; i < MaxGlyphs; i++) glyphs[i].Enabled = false;
    }

    internal void Begin()
    {
        Serial++;
        total = shownAmount;
        timer = disappearTimer;
        color = textColor;
        Apply();
    }

    /// <summary>Counts each showing, so a number handed to another enemy is told apart from the one shown before.</summary>
    public int Serial { get; private set; }
    /// <summary>The amount shown: the first hit's, plus every hit merged into it.</summary>
    public float Amount => total;
    float total, shownAmount;

    /// <summary>True while this showing (by its serial) is in the air.</summary>
    public bool IsShowing(int serial) => serial == Serial && GameObject.ActiveSelf;

    /// <summary>A hit merged into this number: it shows the new total and rises on for its full time again.</summary>
    public void AddAmount(float amount)
    {
        if (!(amount > 0f) && !(amount < 0f)) return;
        total += amount;
        SetAmount(total);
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
        for (int i = 0; i < glyphsShown; i++) glyphs[i].ColorOverride = color;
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
        var r = mainCamera.Transform.Rotation;
        if (Transform.Rotation != r) Transform.Rotation = r; // the camera rig seldom turns: no needless re-posing

    }
}

/// <summary>
/// A floating number above the enemy for the bullets (or drone bullets) that hit it, showing the bullets'
/// damage, at the head marker or 1.5 m above the enemy; hits close together add up in one number.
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

    /// <summary>
    /// Shows an amount over the enemy. Hits that follow within <see cref="MergeWindow"/> of the number's
    /// first one add to it (it shows their sum and rises on) instead of each starting a number of its own:
    /// a fast weapon's hits read as one rising total, not a wall of numbers.
    /// </summary>
    public void CreateDamagePopup(float damageAmount, Vector3 position)
    {
        if (!mainCamera.Exists()) mainCamera = Camera.Main(World);
        if (current.Exists() && current.IsShowing(currentSerial) && Time.Now - currentSince <= MergeWindow)
        {
            current.AddAmount(damageAmount);
            return;
        }
        current = DamagePopups.Of(World).Show(damageAmount, position, mainCamera);
        currentSerial = current.Serial;
        currentSince = Time.Now;
    }

    /// <summary>Seconds after a number's first hit during which later hits on this enemy add to it.</summary>
    public const float MergeWindow = 0.4f;

    damagepopup? current;
    int currentSerial;
    float currentSince;

    /// <summary>The number this enemy shows now (null once it has faded).</summary>
    public damagepopup? Current => current.Exists() && current.IsShowing(currentSerial) ? current : null;
}
