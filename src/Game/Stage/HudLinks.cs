using Breachline.Engine;

namespace Breachline.Game.Stage;

/// <summary>
/// A heads-up notice that slides in and out (the HUD's <c>UINotif</c> implements it): a locked door's
/// notice, a fuse box's repair report, a key's picked-up line.
/// </summary>
public interface INotice
{
    /// <summary>The text the notice shows.</summary>
    string Message { get; set; }
    /// <summary>Slides the notice in, holds it and slides it out (a notice already running ignores it).</summary>
    void ShowNotif();
    /// <summary>The object of the notice's canvas (a taken key keeps it on while its other parts go), or null.</summary>
    GameObject? CanvasObject { get; }
}

/// <summary>
/// The item icon bar (the HUD's <c>ItemIcon</c>): the icons of the keys and fuses the player carries.
/// An icon being shown is the proof that its item is carried.
/// </summary>
public interface IItemBar
{
    void Show(GameObject? icon);
    void Hide(GameObject? icon);
}

/// <summary>Existence tests for the HUD parts a scene helper holds by their interface.</summary>
public static class HudLinks
{
    /// <summary>The notice is set and its component is not destroyed.</summary>
    public static bool Live(this INotice? notice) => notice is EngineObject e && e.Exists();

    /// <summary>The scene's item bar, or null.</summary>
    public static IItemBar? Bar(World world)
    {
        var bar = world.FindObjectOfType<IItemBar>();
        return bar is EngineObject e && e.Exists() ? bar : null;
    }

    /// <summary>Shows or hides an item's icon through the bar, or directly when the scene has none.</summary>
    public static void SetIcon(World world, GameObject? icon, bool shown)
    {
        var bar = Bar(world);
        if (bar is not null)
        {
            if (shown) bar.Show(icon);
            else bar.Hide(icon);
        }
        else if (icon.Exists()) icon.SetActive(shown);
    }
}
