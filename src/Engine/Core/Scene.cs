namespace Breachline.Engine;

/// <summary>A loaded scene: a name, its build number and the objects created for it.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public override string ToString() => Name;
}

/// <summary>How to build a scene: its objects are made by code when it loads.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<World> Build);

/// <summary>
/// A background scene load. Progress stops at 0.9 until activation is allowed. It ends done: switched
/// (<see cref="IsDone"/> only), failed (unknown scene) or replaced by a newer load request.
/// </summary>
public sealed class SceneLoadOperation
{
    internal int framesLeft;
    internal SceneDefinition? definition;

    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>True once the operation is over: its scene switched in, it failed, or it was replaced.</summary>
    public bool IsDone { get; internal set; }
    /// <summary>The scene name was not registered; nothing will load.</summary>
    public bool Failed { get; internal set; }
    /// <summary>A newer load (of another scene, or an immediate one) took its place; it will never switch.</summary>
    public bool Replaced { get; internal set; }
    public string SceneName => definition?.Name ?? "";
}

/// <summary>
/// Scene registry and loading. A load (immediate or background) happens at the end of the frame: every
/// object of the old scene that does not survive loads is destroyed, then the new scene's objects are
/// created (all creation and enable steps), the active scene is set, the scene-loaded event is raised,
/// and the start steps run at the next frame. The newest request wins: at most one background load is in
/// hand; a background request for the scene already loading in the background returns that operation, one
/// for another scene replaces it, and an immediate load replaces it too, so a held load from before can
/// never switch scenes later.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    readonly List<SceneDefinition> byIndex = new();
    SceneLoadOperation? background;
    SceneDefinition? pending;

    internal SceneManager(World world) => this.world = world;

    public Scene ActiveScene { get; internal set; } = new("", -1);
    /// <summary>Objects marked to survive scene loads live here.</summary>
    public Scene SurvivorScene { get; } = new("DontDestroyOnLoad", -1);
    /// <summary>The scene new objects go into: the loading scene while it builds, else the active scene.</summary>
    internal Scene TargetScene => loadingScene ?? ActiveScene;
    internal Scene? loadingScene;

    /// <summary>Frames a background load takes to reach 0.9 (0: at once).</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

    public event Action<Scene>? SceneLoaded;

    public int Count => byIndex.Count;
    public IEnumerable<string> Names => byIndex.Select(d => d.Name);

    /// <summary>Registers a scene under the next build number.</summary>
    public void Register(string name, Action<World> build)
    {
        if (byName.ContainsKey(name)) throw new ArgumentException($"Scene \"{name}\" is registered twice.");
        var def = new SceneDefinition(name, byIndex.Count, build);
        byName[name] = def;
        byIndex.Add(def);
    }

    public bool Exists(string name) => byName.ContainsKey(name);

    /// <summary>Loads at the end of this frame. An unknown name logs an error and keeps the current scene.</summary>
    public bool LoadScene(string name)
    {
        var def = Lookup(name);
        if (def is null) return false;
        ReplaceBackground();
        pending = def;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= byIndex.Count)
        {
            world.Log.Error($"Cannot load scene: Invalid scene index {buildIndex} (the build has {byIndex.Count} scenes).");
            return false;
        }
        ReplaceBackground();
        pending = byIndex[buildIndex];
        return true;
    }

    /// <summary>
    /// Starts a background load, or returns the one in hand when it loads the same scene (its progress and
    /// activation switch are shared). A load of another scene replaces the one in hand. An unknown name
    /// gives a failed operation and leaves the one in hand alone.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var def = Lookup(name);
        if (def is null) return new SceneLoadOperation { Failed = true, IsDone = true };
        var current = background ?? finishing;
        if (current is not null && ReferenceEquals(current.definition, def)) return current;
        ReplaceBackground();
        var op = new SceneLoadOperation { definition = def, framesLeft = BackgroundLoadFrames };
        if (op.framesLeft <= 0) op.Progress = 0.9f;
        background = op;
        return op;
    }

    /// <summary>The background load in hand (held or still loading); null when there is none.</summary>
    public SceneLoadOperation? BackgroundLoad => background ?? finishing;

    /// <summary>Ends the background load in hand, also one due to switch at the end of this frame, without switching.</summary>
    void ReplaceBackground()
    {
        if (finishing is not null)
        {
            if (ReferenceEquals(pending, finishing.definition)) pending = null;
            finishing.Progress = 0.9f;
            Replace(finishing);
            finishing = null;
        }
        if (background is not null)
        {
            Replace(background);
            background = null;
        }
    }

    static void Replace(SceneLoadOperation op)
    {
        op.Replaced = true;
        op.IsDone = true;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < byIndex.Count) return LoadSceneAsync(byIndex[buildIndex].Name);
        world.Log.Error($"Cannot load scene: Invalid scene index {buildIndex} (the build has {byIndex.Count} scenes).");
        return new SceneLoadOperation { Failed = true, IsDone = true };
    }

    SceneDefinition? Lookup(string name)
    {
        if (name is not null && byName.TryGetValue(name, out var def)) return def;
        world.Log.Error($"Scene '{name}' couldn't be loaded because it is not a registered scene.");
        return null;
    }

    /// <summary>Advances background loads; called once per frame.</summary>
    internal void UpdateBackground()
    {
        var op = background;
        if (op is null) return;
        if (op.framesLeft > 0)
        {
            op.framesLeft--;
            op.Progress = op.framesLeft == 0 ? 0.9f : 0.9f * (1f - op.framesLeft / (float)Math.Max(1, BackgroundLoadFrames));
        }
        if (op.framesLeft == 0 && op.AllowSceneActivation && pending is null)
        {
            pending = op.definition;
            op.Progress = 1f;
            background = null;
            finishing = op;
        }
    }

    SceneLoadOperation? finishing;

    /// <summary>Carries out a pending load; called at the end of the frame.</summary>
    internal void ApplyPending()
    {
        if (pending is null) return;
        var def = pending;
        pending = null;
        // Taken out of hand first: a load asked for while this scene builds is a newer request of its own.
        var done = finishing;
        finishing = null;
        LoadNow(def);
        if (done is not null) done.IsDone = true;
    }

    /// <summary>Loads a scene at once (boot and end of frame).</summary>
    public bool LoadNow(string name)
    {
        var def = Lookup(name);
        if (def is null) return false;
        ReplaceBackground();
        pending = null;
        LoadNow(def);
        return true;
    }

    void LoadNow(SceneDefinition def)
    {
        var old = ActiveScene;
        world.UnloadScene(old);
        var scene = new Scene(def.Name, def.BuildIndex);
        loadingScene = scene;
        world.BuildScene(scene, def.Build);
        loadingScene = null;
        ActiveScene = scene;
        scene.IsLoaded = true;
        if (SceneLoaded is null) return;
        foreach (var handler in SceneLoaded.GetInvocationList())
        {
            try { ((Action<Scene>)handler)(scene); }
            catch (Exception e) { world.Log.Exception(e, "a scene-loaded handler"); }
        }
    }
}
