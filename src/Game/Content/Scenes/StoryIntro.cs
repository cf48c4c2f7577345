using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;
using Breachline.Game.UI;

namespace Breachline.Game.Content.Scenes;

/// <summary>
/// The "Act-1 Intro" scene: the chosen character's story pictures as a slideshow (every character's set is
/// built; the slideshow shows the chosen one's), a click anywhere or the Next label for the next picture,
/// Skip (after a while) for the rest, then the loader to the first intro level.
/// </summary>
public static class StoryIntro
{
    public const string SceneName = ToggleConditionChecker.IntroScene;

    public static void Build(World world)
    {
        if (!GameManager.Instance.Exists()) GameManagerFactory.Create(world, RunSetup.Of(world).Character);
        AudioManager.Build(world);

        var canvas = MenuStyle.Screen(world, "StoryIntro", 10, Color.Black);
        var go = canvas.GameObject;
        go.SetActive(false);
        var root = canvas.Transform;
        var display = go.AddComponent<CharacterImageDisplay>();
        var pictures = Ui.Rect(root, "Pictures", MenuStyle.Centre, Vector2.Zero, StoryPictures.Size, MenuStyle.Centre).Transform;
        display.char1Images.AddRange(StoryPictures.For(pictures, "Lucas"));
        display.char2Images.AddRange(StoryPictures.For(pictures, "Vincent"));
        display.char3Images.AddRange(StoryPictures.For(pictures, "Victoria"));

        // The next button is the whole screen (a click anywhere goes on); its label sits bottom right.
        var next = Ui.Button(root, "Next", "", MenuStyle.Centre, Vector2.Zero, Vector2.Zero, Color.Clear);
        next.GetComponent<RectTransform>()!.Stretch();
        MenuStyle.Label(next.Transform, "Label", "Next  >", new Vector2(1f, 0f), new Vector2(-160f, 60f), new Vector2(260f, 60f), 40f, MenuStyle.Light);
        var skip = MenuStyle.Button(root, "Skip", "Skip", new Vector2(1f, 1f), new Vector2(-150f, -70f), new Vector2(220f, 80f), MenuStyle.Steel, 40f);
        display.nextButton = next;
        display.skipButton = skip;

        display.SetLoader(LoadingScreen.Loader(world, "IntroLoader", ToggleConditionChecker.SkipScene));
        go.SetActive(true);
    }
}
