using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>The ready copies of one hit effect and the copy to use next.</summary>
public sealed class fxData
{
    public readonly List<ProcFx> list = new(FXManager.CopiesPerEffect);
    public int index;
}

/// <summary>
/// The scene's hit effects: twenty ready copies of each of "critical", "elect", "fire", "freeze" and
/// "freezeBreaks", shown on a marker for a while by <see cref="SpawnFx"/> (a 21st showing of one name
/// takes over the oldest copy). It also keeps the chain-lightning bolt template and recycles copies of
/// the bolts and their trails (<see cref="Take"/>, <see cref="Give"/>), so a storm of jumps clones nothing
/// once the copies exist. The last manager created is the scene's.
/// </summary>
public sealed class FXManager : Behaviour
{
    public const int CopiesPerEffect = 20;
    /// <summary>Where idle copies wait, far outside any level.</summary>
    public static readonly Vector3 ParkedAt = new(0f, 9999f, 0f);

    public static FXManager? Instance => World.Current?.Singletons.Get<FXManager>();
    public static FXManager? Of(World world) => world.Singletons.Get<FXManager>();

    public GameObject? critPrefab, electPrefab, firePrefab, freezePrefab, freezeBreaks;
    /// <summary>The chain-lightning bolt, created by the enemies a blue weapon hits.</summary>
    public GameObject? boltPrefab;
    /// <summary>Bolt and trail copies made when the scene starts (more are made when all are out).</summary>
    public int boltCopies = 8, trailCopies = 24;
    /// <summary>The trail the bolt template leaves; set by content so its copies are made ahead too.</summary>
    public GameObject? trailPrefab;

    readonly Dictionary<string, fxData> fxDictionary = new(StringComparer.Ordinal);
    readonly Dictionary<GameObject, Stack<GameObject>> idle = new(ReferenceEqualityComparer.Instance);
    bool built;

    public bool Has(string fxName) => fxDictionary.ContainsKey(fxName);
    /// <summary>The copies of one effect, or null when the name was not set up.</summary>
    public fxData? Copies(string fxName) => fxDictionary.GetValueOrDefault(fxName);
    /// <summary>Idle recycled copies of a template (bolts, trails).</summary>
    public int IdleCopies(GameObject template) => idle.TryGetValue(template, out var s) ? s.Count : 0;

    protected override void Awake() => World.Singletons.Claim(this, DuplicateRule.NewestWins);

    protected override void Start() => Build();

    /// <summary>Makes the copies (at start; an effect asked for before that builds them first).</summary>
    public void Build()
    {
        if (built) return;
        built = true;
        Add("critical", critPrefab);
        Add("elect", electPrefab);
        Add("fire", firePrefab);
        Add("freeze", freezePrefab);
        Add("freezeBreaks", freezeBreaks);
        if (boltPrefab.Exists()) Reserve(boltPrefab, boltCopies);
        if (trailPrefab.Exists()) Reserve(trailPrefab, trailCopies);
    }

    void Add(string name, GameObject? template)
    {
        if (!template.Exists())
        {
            Log.Warning("FXManager: no template for \"" + name + "\"; that effect is not shown.");
            return;
        }
        var data = new fxData();
        for (int i = 0; i < CopiesPerEffect; i++)
        {
            var copy = Instantiate(template, ParkedAt, Quaternion.Identity);
            var fx = copy.GetComponent<ProcFx>();
            if (!fx.Exists())
            {
                Log.Warning("FXManager: the \"" + name + "\" template carries no ProcFx; that effect is not shown.");
                Destroy(copy);
                return;
            }
            copy.SetActive(false);
            data.list.Add(fx);
        }
        fxDictionary[name] = data;
    }

    /// <summary>
    /// Shows the effect on the marker for some seconds and returns the copy used; the copies are taken in
    /// turn. An unknown name (or one without a template) logs a warning and shows nothing.
    /// </summary>
    public ProcFx? SpawnFx(string fxName, Transform? getFxPos, float duration)
    {
        Build();
        if (!fxDictionary.TryGetValue(fxName, out var data) || data.list.Count == 0)
        {
            Log.Warning("FXManager has no effect \"" + fxName + "\"");
            return null;
        }
        var fx = data.list[data.index];
        data.index = (data.index + 1) % data.list.Count;
        if (!fx.Exists()) return null;
        fx.Spawn(getFxPos, duration);
        return fx;
    }

    // ---------------------------------------------------------------- recycled copies (bolts and trails)

    /// <summary>Makes idle copies of a template until it has at least <paramref name="count"/> idle.</summary>
    public void Reserve(GameObject template, int count)
    {
        var stack = StackOf(template);
        while (stack.Count < count) stack.Push(Make(template));
    }

    /// <summary>An active copy of the template at the pose: an idle one when there is one, else a new one.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        var stack = StackOf(template);
        GameObject? copy = null;
        while (stack.Count > 0 && !copy.Exists())
        {
            var c = stack.Pop();
            if (c.Exists()) copy = c;
        }
        if (!copy.Exists()) copy = Make(template);
        copy.GetComponent<FxCopy>()!.idle = false;
        copy.Transform.SetParent(null, true);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Takes a copy back (switched off and parked). A copy already idle is ignored; anything else is destroyed.</summary>
    public void Give(GameObject? copy)
    {
        if (!copy.Exists()) return;
        var tag = copy.GetComponent<FxCopy>();
        if (!tag.Exists() || tag.owner != this || !tag.template.Exists())
        {
            Destroy(copy);
            return;
        }
        if (tag.idle) return;
        tag.idle = true;
        copy.Transform.SetParent(null, true);
        copy.SetActive(false);
        copy.Transform.Position = ParkedAt;
        StackOf(tag.template).Push(copy);
    }

    /// <summary>Removes a copy the way it was made: back to its manager when it has one that still exists, else destroyed.</summary>
    public static void Remove(GameObject go)
    {
        var tag = go.GetComponent<FxCopy>();
        if (tag.Exists() && tag.owner.Exists()) tag.owner.Give(go);
        else go.World.Destroy(go);
    }

    Stack<GameObject> StackOf(GameObject template)
    {
        if (!idle.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>(16);
            idle[template] = stack;
        }
        return stack;
    }

    GameObject Make(GameObject template)
    {
        var copy = Instantiate(template, ParkedAt, Quaternion.Identity);
        var tag = copy.GetOrAddComponent<FxCopy>();
        tag.owner = this;
        tag.template = template;
        tag.idle = true;
        // Switched on and off once, so what a copy sets up on its first showing is done now, not in a fight.
        copy.SetActive(true);
        copy.SetActive(false);
        return copy;
    }
}

/// <summary>Marks a copy recycled by an <see cref="FXManager"/>: its manager, its template and whether it is idle.</summary>
public sealed class FxCopy : Behaviour
{
    [NoClone] public FXManager? owner;
    [NoClone] public GameObject? template;
    [NoClone] public bool idle;
}

/// <summary>
/// One pooled hit effect: shown on a marker (it follows the marker while shown), with its particles
/// played, until its removal parks it far away, or until the marker is switched off. Taking over a copy that is still showing moves it to the
/// new marker for the new time: the earlier showing's removal is called off.
/// </summary>
public sealed class ProcFx : Behaviour
{
    public static readonly Vector3 RemovedAt = new(99999f, 9999f, 9999f);

    ParticleSystem? particle;
    Transform? getFxPos;
    int shown;

    public Transform? Marker => getFxPos;
    /// <summary>How many times this copy was shown.</summary>
    public int TimesShown => shown;
    public bool IsShowing => GameObject.ActiveSelf;

    protected override void Awake() => particle = GetComponentInChildren<ParticleSystem>(true);

    protected override void Update()
    {
        if (getFxPos is null || !getFxPos.GameObject.Exists()) return;
        // A marker switched off (its enemy went back to its pool) ends the showing: it would burn on over an empty spot.
        if (!getFxPos.GameObject.ActiveInHierarchy)
        {
            RemoveFx();
            return;
        }
        Transform.Position = getFxPos.Position;
    }

    public void Spawn(Transform? fxPos, float duration)
    {
        // The copy may be taken over while still showing: its earlier removal would cut this showing short.
        CancelInvoke(nameof(RemoveFx));
        shown++;
        getFxPos = fxPos;
        if (fxPos is not null && fxPos.GameObject.Exists()) Transform.Position = fxPos.Position;
        GameObject.SetActive(true);
        if (particle.Exists())
        {
            particle.Stop(clear: true);
            particle.Play();
        }
        // Logged once per showing: a line per effect per frame would flood the log file.
        Log.Info("proc");
        Invoke(nameof(RemoveFx), duration);
    }

    public void RemoveFx()
    {
        CancelInvoke(nameof(RemoveFx));
        Transform.SetParent(null, true);
        if (particle.Exists()) particle.Stop();
        getFxPos = null;
        Transform.Position = RemovedAt;
        GameObject.SetActive(false);
    }
}
