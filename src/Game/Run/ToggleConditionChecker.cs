using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// The character selection's skip-intro switch: restores the stored choice ("IntroSkip", 1 = skip) when
/// the scene starts, stores every change at once, and points the selection's loader at "level_intro_upper"
/// when skipping, else at "Act-1 Intro".
/// </summary>
public sealed class ToggleConditionChecker : Behaviour
{
    public const string IntroSkipKey = "IntroSkip";
    public const string IntroScene = "Act-1 Intro";
    public const string SkipScene = "level_intro_upper";

    public string playerPrefKey = IntroSkipKey;
    /// <summary>Shown when the stored value is not 0.</summary>
    public GameObject? toggleObject;
    public Toggle? skipToggle;
    public SceneLoader? sceneLoaderTarget;
    /// <summary>Shown when the stored value is 0.</summary>
    public GameObject? inverseObject;

    Action<bool>? onChanged;

    protected override void Start()
    {
        int value = Settings.GetInt(playerPrefKey, 0);
        Log.Info("Player Pref Value: " + value);
        if (toggleObject.Exists()) toggleObject.SetActive(value != 0);
        if (inverseObject.Exists()) inverseObject.SetActive(value == 0);
        bool skip = Settings.GetInt(IntroSkipKey, 0) == 1;
        if (!skipToggle.Exists())
        {
            Log.Error("ToggleConditionChecker needs its skip toggle.");
            UpdateSceneToLoad(skip);
            return;
        }
        skipToggle.SetIsOnWithoutNotify(skip);
        UpdateSceneToLoad(skip);
        onChanged ??= UpdateSceneToLoad;
        skipToggle.OnValueChanged.AddListener(onChanged);
    }

    public void UpdateSceneToLoad(bool isSkip)
    {
        Settings.SetInt(IntroSkipKey, isSkip ? 1 : 0);
        Settings.Save();
        if (!sceneLoaderTarget.Exists()) return;
        string scene = isSkip ? SkipScene : IntroScene;
        sceneLoaderTarget.sceneToLoad = scene;
        Log.Info("Scene set to: " + scene);
    }

    /// <summary>Turns skipping on for good (bound to a scene event): stored, switch on, loader pointed at the level.</summary>
    public void EnableToggleCondition()
    {
        Settings.SetInt(IntroSkipKey, 1);
        Settings.Save();
        // Set without notifying: the call below is the one update (the switch's handler would repeat it).
        if (skipToggle.Exists()) skipToggle.SetIsOnWithoutNotify(true);
        if (toggleObject.Exists()) toggleObject.SetActive(true);
        if (inverseObject.Exists()) inverseObject.SetActive(false);
        UpdateSceneToLoad(true);
    }
}
