using System.Collections;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// The chosen character's story pictures, one after another: each is shown for <see cref="imageDuration"/>
/// seconds while it grows from 2.5 to 2.8 times its size and drifts 100 units up; then the next scene loads.
/// The next button (also a click anywhere, Enter, Space, Right or the pad's south button) goes on to the
/// next picture at once; the skip button, shown after <see cref="skipButtonDelay"/> seconds (also Escape or
/// the pad's east or start button once it is shown), loads the next scene.
/// </summary>
public sealed class CharacterImageDisplay : Behaviour
{
    public const float StartScale = 2.5f;
    public const float EndScale = 2.8f;
    public static readonly Vector2 Drift = new(0f, 100f);

    public string characterName = "";
    /// <summary>Lucas's pictures.</summary>
    public List<GameObject> char1Images = new();
    /// <summary>Vincent's pictures.</summary>
    public List<GameObject> char2Images = new();
    /// <summary>Victoria's pictures.</summary>
    public List<GameObject> char3Images = new();
    public Button? nextButton;
    public Button? skipButton;
    public float imageDuration = 3f;
    public float skipButtonDelay = 5f;
    [CloneField] SceneLoader? loader;
    List<GameObject>? activeImages;
    int currentIndex;
    Coroutine? imageCoroutine;
    Action? next, skip;

    public int CurrentIndex => currentIndex;
    public IReadOnlyList<GameObject>? ActiveImages => activeImages;

    public void SetLoader(SceneLoader? sceneLoader) => loader = sceneLoader;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        characterName = gm.Exists() ? gm.character : "";
        activeImages = characterName switch
        {
            "Lucas" => char1Images,
            "Vincent" => char2Images,
            "Victoria" => char3Images,
            _ => null,
        };
        if (activeImages is null || activeImages.Count == 0)
        {
            Log.Error("No images set for character: " + characterName);
            // Nothing to show: the skip button comes at once, so the player is never stuck here.
            if (skipButton.Exists())
            {
                skip ??= SkipAll;
                skipButton.OnClick.AddListener(skip);
                skipButton.GameObject.SetActive(true);
            }
            activeImages = null;
            return;
        }
        DisableAllImages();
        imageCoroutine = StartCoroutine(ShowImages());
        next ??= SkipToNextImage;
        skip ??= SkipAll;
        if (nextButton.Exists()) nextButton.OnClick.AddListener(next);
        if (skipButton.Exists())
        {
            skipButton.OnClick.AddListener(skip);
            skipButton.GameObject.SetActive(false);
        }
        StartCoroutine(EnableSkipButton());
    }

    protected override void Update()
    {
        if (LoadingScreen.IsUp(World)) return; // the next scene is on its way
        if (activeImages is not null && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Right)
            || Input.GetPadButtonDown(PadButton.South)))
            SkipToNextImage();
        else if ((Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.East) || Input.GetPadButtonDown(PadButton.Start))
            && skipButton.Exists() && skipButton.GameObject.ActiveInHierarchy)
            skipButton.Press();
    }

    public void DisableAllImages()
    {
        foreach (var list in (ReadOnlySpan<List<GameObject>>)[char1Images, char2Images, char3Images])
            foreach (var image in list)
                if (image.Exists()) image.SetActive(false);
    }

    IEnumerator ShowImages()
    {
        while (activeImages is not null && currentIndex >= 0 && currentIndex < activeImages.Count)
        {
            var image = activeImages[currentIndex];
            var rect = image.Exists() ? image.GetComponent<RectTransform>() : null;
            if (!rect.Exists())
            {
                currentIndex++;
                continue;
            }
            image.SetActive(true);
            image.Transform.LocalScale = new Vector3(StartScale);
            var start = rect.AnchoredPosition;
            var end = start + Drift;
            float timer = 0f;
            while (timer < imageDuration)
            {
                float t = MathUtil.Clamp01(timer / imageDuration);
                float s = StartScale + t * (EndScale - StartScale);
                image.Transform.LocalScale = new Vector3(s);
                rect.AnchoredPosition = start + t * (end - start);
                timer += Time.DeltaTime;
                yield return null;
            }
            image.Transform.LocalScale = Vector3.One;
            rect.AnchoredPosition = end;
            image.SetActive(false);
            currentIndex++;
        }
        LoadNextScene();
    }

    IEnumerator EnableSkipButton()
    {
        yield return Wait.Seconds(skipButtonDelay);
        if (skipButton.Exists()) skipButton.GameObject.SetActive(true);
    }

    public void SkipToNextImage()
    {
        if (activeImages is null) return;
        StopCoroutine(imageCoroutine);
        imageCoroutine = null;
        if (currentIndex >= 0 && currentIndex < activeImages.Count)
        {
            var current = activeImages[currentIndex];
            Log.Info(current.Exists() ? current.Name : "(gone)");
            if (current.Exists()) current.SetActive(false);
            currentIndex++;
        }
        if (currentIndex >= activeImages.Count)
        {
            LoadNextScene();
            return;
        }
        var image = activeImages[currentIndex];
        if (image.Exists()) image.SetActive(true);
        imageCoroutine = StartCoroutine(ShowImages());
    }

    public void SkipAll() => LoadNextScene();

    public void LoadNextScene()
    {
        if (loader.Exists()) loader.LoadScene();
    }
}
