using System.Collections;
using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// Opens one named scene behind a loading screen: 1 s after the request the scene loads in the background
/// with its activation held while the progress bar creeps up (at most half its length per second), and the
/// scene switches in once the bar is full. <see cref="LoadMainMenu"/> also ends the run's queue and the
/// control set. A request while one is under way is ignored; a load that cannot happen (an unknown scene,
/// or one a newer request took over) ends with the loading screen hidden, so it never stays up.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    /// <summary>How fast the shown progress may rise, in bar lengths per second.</summary>
    public const float BarSpeed = 0.5f;
    public const float Delay = 1f;

    public string sceneToLoad = "";
    public GameObject? loadingScreen;
    public Slider? progressBar;
    bool loading;
    readonly List<ParticleSystem> particles = new();

    /// <summary>A request is under way: between <see cref="LoadScene"/> (or <see cref="LoadMainMenu"/>) and its end.</summary>
    public bool IsLoading => loading;
    /// <summary>The background load of the current request, once it has started.</summary>
    public SceneLoadOperation? Operation { get; private set; }

    protected override void Awake()
    {
        if (loadingScreen.Exists()) loadingScreen.SetActive(false);
    }

    public void LoadScene()
    {
        if (!Begin()) return;
        DisableAllParticles();
        Show(true);
        StartCoroutine(DelayedSceneLoad());
    }

    public void LoadMainMenu()
    {
        if (!Begin()) return;
        // Left during the death's slow motion: the loading screen runs at full speed and no lose screen follows.
        var run = GameManager.Instance;
        if (run.Exists()) run.EndDeathSequence();
        var player = RunPlayer();
        if (player.Exists()) Destroy(player);
        Show(true);
        DisableAllParticles();
        StartCoroutine(DelayedSceneLoad());
        var levels = LevelLoader.Instance;
        if (levels.Exists()) Destroy(levels.GameObject);
        World.FindObjectsOfType(runScoped);
        for (int i = 0; i < runScoped.Count; i++)
            if (runScoped[i] is Component c && c.Exists()) Destroy(c.GameObject);
        runScoped.Clear();
    }

    readonly List<IEndsWithRun> runScoped = new();
    readonly List<GameObject> dead = new();

    /// <summary>
    /// The run's player when the menu is asked for: alive ("Player"), or its body (retagged "Dead", kept over
    /// loads until it is removed). Looked up then, not kept: a loader that outlives the level (the pause
    /// panel's) would otherwise hold a player long gone, and miss the one of a later run.
    /// </summary>
    GameObject? RunPlayer()
    {
        var alive = FindWithTag("Player");
        if (alive.Exists()) return alive;
        World.FindGameObjectsWithTag("Dead", dead);
        GameObject? body = null;
        for (int i = 0; i < dead.Count; i++)
            if (dead[i].SurvivesSceneLoads) { body = dead[i]; break; }
        dead.Clear();
        return body;
    }

    /// <summary>False (and the press ignored) while a request is under way.</summary>
    bool Begin()
    {
        if (loading)
        {
            Log.Info("Scene load already under way: " + sceneToLoad);
            return false;
        }
        if (!GameObject.ActiveInHierarchy)
        {
            Log.Warning("SceneLoader on an inactive object cannot load " + sceneToLoad);
            return false;
        }
        loading = true;
        Operation = null;
        return true;
    }

    /// <summary>Stops every particle effect of the scene, with its children, and clears its live particles.</summary>
    public void DisableAllParticles()
    {
        World.FindObjectsOfType(particles);
        for (int i = 0; i < particles.Count; i++) particles[i].StopWithChildren(clear: true);
        particles.Clear();
    }

    IEnumerator DelayedSceneLoad()
    {
        yield return Wait.Seconds(Delay);
        StartCoroutine(SceneLoad());
    }

    IEnumerator SceneLoad()
    {
        var op = Scenes.LoadSceneAsync(sceneToLoad);
        Operation = op;
        op.AllowSceneActivation = false;
        Show(true);
        float shown = 0f;
        SetBar(shown);
        // One step of the bar a frame: toward the load's own progress while it loads, then on to full; the
        // scene may switch in once the bar is full.
        while (!op.IsDone)
        {
            float target = op.Progress >= 0.9f ? 1f : MathUtil.Clamp01(op.Progress / 0.9f);
            shown = MathUtil.MoveTowards(shown, target, BarSpeed * Time.DeltaTime);
            SetBar(shown);
            if (op.Progress >= 0.9f && shown >= 1f) op.AllowSceneActivation = true;
            yield return null;
        }
        if (op.Failed) Log.Error("Loading \"" + sceneToLoad + "\" failed; the loading screen closes.");
        else if (op.Replaced) Log.Warning("Loading \"" + sceneToLoad + "\" gave way to a newer scene load.");
        Show(false);
        loading = false;
    }

    void Show(bool shown)
    {
        if (loadingScreen.Exists()) loadingScreen.SetActive(shown);
    }

    void SetBar(float value)
    {
        if (progressBar.Exists()) progressBar.Value = value;
    }
}
