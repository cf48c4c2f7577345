using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.UI;

/// <summary>
/// The loading screen a scene loader shows: a dark cover over everything (it takes every press), the
/// word "LOADING" and the progress bar (a slider nobody can drag). Built hidden.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const int SortOrder = 500;

    public Slider? bar;

    /// <summary>True while a loading screen is shown: it covers the menus, and no key or pad press reaches them.</summary>
    public static bool IsUp(World world) => world.FindObjectOfType<LoadingScreen>().Exists();

    /// <summary>
    /// An object carrying a <see cref="SceneLoader"/> of <paramref name="scene"/> with its own loading screen
    /// and bar (under <paramref name="parent"/>, or at the root of the scene being built).
    /// </summary>
    public static SceneLoader Loader(World world, string name, string scene, Transform? parent = null)
    {
        var go = world.CreateObject(name, default, parent);
        var loader = go.AddComponent<SceneLoader>();
        loader.sceneToLoad = scene;
        var screen = Build(world, go.Transform);
        loader.loadingScreen = screen.GameObject;
        loader.progressBar = screen.bar;
        return loader;
    }

    /// <summary>Builds the screen under <paramref name="parent"/> (null: at the root of the scene being built).</summary>
    public static LoadingScreen Build(World world, Transform? parent = null)
    {
        var canvas = MenuStyle.Screen(world, "LoadingScreen", SortOrder, MenuStyle.Backdrop, parent);
        var go = canvas.GameObject;
        go.SetActive(false);
        var root = canvas.Transform;
        MenuStyle.Label(root, "Title", "LOADING", MenuStyle.Centre, new Vector2(0f, 90f), new Vector2(900f, 120f), 96f, MenuStyle.Light);
        var bar = Ui.Slider(root, "ProgressBar", MenuStyle.Centre, new Vector2(0f, -40f), new Vector2(1000f, 30f),
            MenuStyle.Steel, MenuStyle.Teal, MenuStyle.Teal, 0f, 1f, 0f);
        bar.GetComponent<RectTransform>()!.Pivot = MenuStyle.Centre;
        bar.Interactable = false;
        bar.DisabledTint = Color.White;
        bar.HandleRect!.GameObject.SetActive(false);
        MenuStyle.Label(root, "Hint", "Rooms lock behind you until every enemy inside is down.", MenuStyle.Centre,
            new Vector2(0f, -140f), new Vector2(1400f, 60f), 34f, MenuStyle.Dim);
        var screen = go.AddComponent<LoadingScreen>();
        screen.bar = bar;
        return screen;
    }
}
