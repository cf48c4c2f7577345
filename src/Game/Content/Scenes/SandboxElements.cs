using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Enemies;
using Breachline.Game.UI;
using Breachline.Game.Weapons;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "sandbox_elements" scene's part: a chain of three enemies round a short wall in the north-east
/// quarter's south side (the lightning jumps from the first to the one that sees both and on to the one behind the
/// wall, never through it), and a row of three west of the player, each showing one element's reaction
/// (yellow critical, red burn, white freeze). Every <see cref="ElementShowcase.Period"/> seconds the
/// showcase plays them all; C strikes the chain at once, 1-5 switch the player's weapon to yellow, green,
/// blue, red or white, and G casts the character's skill (Lucas's shock wave, Victoria's bomb, Vincent's
/// drone; --character picks). Build it after the sandbox player.
/// </summary>
public static class SandboxElements
{
    public const string SceneName = "sandbox_elements";
    public const float Health = 100_000f;

    /// <summary>The chain's enemies (first, the one that sees both, the one behind the wall) and the wall between the first and the last.</summary>
    public static readonly Vector3[] Chain = [new(2f, 0, 1f), new(4.5f, 0, 4.5f), new(7f, 0, 1f)];
    public static readonly (Vector3 center, Vector3 size) ChainWall = (new Vector3(4.5f, 1f, 1f), new Vector3(0.5f, 2f, 3f));
    public static readonly Vector3[] Row = [new(-5.5f, 0, -5.5f), new(-3f, 0, -5.5f), new(-0.5f, 0, -5.5f)];

    public static void Add(World world)
    {
        if (!world.Templates.Get(EnemyContent.Target).Exists()) EnemyContent.Register(world);
        SandboxRoom.AddWall(world, ChainWall.center, ChainWall.size);
        var show = world.CreateObject("Element Showcase").AddComponent<ElementShowcase>();
        foreach (var at in Chain) show.chain.Add(Enemy(world, at, "Chain Enemy"));
        string[] rowNames = ["Critical Enemy", "Burning Enemy", "Frozen Enemy"];
        for (int i = 0; i < Row.Length; i++) show.row.Add(Enemy(world, Row[i], rowNames[i]));
        int[] plates = [0, 3, 4];
        for (int i = 0; i < Row.Length; i++) SandboxEnemies.Plate(world, Row[i], WeaponCatalogue.ElementColors[plates[i]]);
        SandboxEnemies.Plate(world, Chain[0], WeaponCatalogue.ElementColors[2]);
        world.CreateObject("Element Switch").AddComponent<WeaponElementChanger>();

        var canvas = Ui.Canvas(world, "Elements Canvas", sortOrder: 5);
        var keys = Ui.Text(canvas.Transform, "Element Keys",
            "C: chain lightning   1-5: yellow green blue red white   G: skill   (every " + ElementShowcase.Period.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s on its own)",
            new Vector2(0, 0), new Vector2(24, 24), new Vector2(1300, 30), 22f, TextAnchor.MiddleLeft, Color.FromHex(0xB8C0CC));
        keys.Rect.Pivot = Vector2.Zero;
    }

    static EnemyGeneral Enemy(World world, Vector3 at, string name)
    {
        var go = world.Instantiate(world.Templates.Get(EnemyContent.Target)!, at, MathUtil.Yaw(180));
        go.Name = name;
        var e = go.GetComponent<EnemyGeneral>()!;
        e.Setup("mele", Health, 0f);
        return e;
    }
}

/// <summary>
/// Plays the elements' reactions on the showcase's enemies every <see cref="Period"/> seconds (the first
/// time half a second in) and on C; 1-5 switch the player's weapon element through the scene's switch.
/// </summary>
public sealed class ElementShowcase : Behaviour
{
    public const float Period = 3f;
    public readonly List<EnemyGeneral> chain = new();
    public readonly List<EnemyGeneral> row = new();
    float next = 0.5f;
    WeaponElementChanger? changer;

    static readonly Key[] ElementKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5];

    public int Plays { get; private set; }

    protected override void Start() => changer = World.FindObjectOfType<WeaponElementChanger>();

    protected override void Update()
    {
        next -= Time.DeltaTime;
        if (next <= 0f || Input.GetKeyDown(Key.C))
        {
            next = Period;
            Play();
        }
        for (int i = 0; i < ElementKeys.Length; i++)
            if (changer.Exists() && Input.GetKeyDown(ElementKeys[i])) changer.ChangeElement(WeaponCatalogue.Elements[i], i);
    }

    /// <summary>Chain lightning on the first chain enemy, a critical, a burn and a freeze on the row.</summary>
    public void Play()
    {
        Plays++;
        if (chain.Count > 0 && Alive(chain[0])) chain[0].StartChain(10f, 3, 1.2f);
        if (row.Count > 0 && Alive(row[0])) row[0].ShowEffect("critical", 1f);
        if (row.Count > 1 && Alive(row[1]) && !row[1].isBurning) row[1].Burning(2.5f, 5f);
        if (row.Count > 2 && Alive(row[2]) && !row[2].isFreezing) row[2].Freezing(2f);
    }

    static bool Alive(EnemyGeneral e) => e.Exists() && e.GameObject.ActiveInHierarchy && !e.isDead;
}
