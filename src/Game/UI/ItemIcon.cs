using System.Globalization;
using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Stage;

namespace Breachline.Game.UI;

/// <summary>
/// The item icon bar: one child per key and fuse of the level, all hidden at start. Shown icons line up in
/// a row growing to the left, 130 units apart, in the order the items were picked up; hiding one closes
/// the gap (the icons after it move one place to the right).
/// </summary>
public sealed class ItemIcon : Behaviour, IItemBar
{
    public const float Spacing = 130f;

    // The shown icons in pickup order; capacity grows only with the number of children.
    readonly List<GameObject> shown = new();

    public int ShownCount
    {
        get { Prune(); return shown.Count; }
    }

    protected override void Start()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        shown.Clear();
    }

    /// <summary>Shows an icon of the bar at the end of the row. An icon already shown keeps its place.</summary>
    public void Show(GameObject? icon)
    {
        int index = IndexOf(icon);
        if (index < 0)
        {
            Log.Warning("ItemIcon: " + (icon.Exists() ? icon.Name : "(none)") + " is not an icon of the bar.");
            return;
        }
        Prune();
        if (shown.Contains(icon!) && icon!.ActiveSelf) return;
        Place(icon!, shown.Count);
        shown.Add(icon!);
        icon!.SetActive(true);
    }

    /// <summary>Hides an icon of the bar, logs its index and moves the icons after it one place on.</summary>
    public void Hide(GameObject? icon)
    {
        int index = IndexOf(icon);
        if (index < 0)
        {
            Log.Warning("ItemIcon: " + (icon.Exists() ? icon.Name : "(none)") + " is not an icon of the bar.");
            return;
        }
        icon!.SetActive(false);
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
        shown.Remove(icon);
        Prune();
        for (int k = 0; k < shown.Count; k++) Place(shown[k], k);
    }

    /// <summary>The child index of the icon (the last match), or −1 when it is not a child of the bar.</summary>
    int IndexOf(GameObject? icon)
    {
        if (!icon.Exists()) return -1;
        var t = Transform;
        int found = -1;
        for (int i = 0; i < t.ChildCount; i++)
            if (ReferenceEquals(t.GetChild(i).GameObject, icon)) found = i;
        return found;
    }

    // Icons hidden or destroyed by other code leave the row.
    void Prune()
    {
        for (int i = shown.Count - 1; i >= 0; i--)
            if (!shown[i].Exists() || !shown[i].ActiveSelf || !ReferenceEquals(shown[i].Transform.Parent, Transform)) shown.RemoveAt(i);
    }

    static void Place(GameObject icon, int slot)
    {
        var p = new Vector2(-Spacing * slot, 0f);
        var rect = icon.GetComponent<RectTransform>();
        if (rect.Exists()) rect.AnchoredPosition = p;
        else icon.Transform.LocalPosition = new Vector3(p, 0f);
    }
}
