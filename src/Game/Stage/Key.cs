using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Stage;

/// <summary>
/// A key or fuse lying in the level. Touching it takes it: the pickup is moved out of the level, its
/// picked-up notice slides in and its icon appears in the item icon bar. The icon being shown is the
/// proof that the player carries it; a door or fuse box that consumes it hides the icon again.
/// </summary>
public sealed class Key : Behaviour
{
    /// <summary>Where a taken key is put, out of the level.</summary>
    public static readonly Vector3 Away = new(9999f, 9999f, 99999f);

    /// <summary>This item's icon, a child of the item icon bar.</summary>
    public GameObject? icon;
    bool taken;
    AudioSource? audioSource;

    public bool Taken => taken;

    /// <summary>The player carries this item: its icon is shown.</summary>
    /// <remarks>
    /// The icon's own switch counts, not the bar's: a HUD hidden for a moment (a dialogue) leaves every
    /// key carried.
    /// </remarks>
    public bool IsCarried => icon.Exists() && icon.ActiveSelf;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource.Exists()) audioSource.PlayOnAwake = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || !other.GameObject.CompareTag("Player")) return;
        if (audioSource.Exists() && !audioSource.IsPlaying) audioSource.Play();
        TakeKey();
    }

    public void TakeKey()
    {
        taken = true;
        Transform.Position = Away;
        var notice = GetComponent<INotice>();
        var keep = notice.Live() ? notice!.CanvasObject : null;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!ReferenceEquals(child, keep)) child.SetActive(false);
        }
        if (notice.Live()) notice!.ShowNotif();
        if (HudLinks.Bar(World) is { } bar) bar.Show(icon);
        else
        {
            Log.Warning("Key " + GameObject.Name + ": no item icon bar in the scene; its icon is shown where it is.");
            if (icon.Exists()) icon.SetActive(true);
        }
    }
}
