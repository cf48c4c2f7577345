namespace Breachline.Engine;

/// <summary>
/// A highlight line around an object (doors in reach, alert enemies, usable props): while enabled, every
/// mesh renderer on its object and below it that is drawn gets a rim of <see cref="OutlineColor"/>,
/// <see cref="Width"/> pixels wide at a 1080-pixel-high window (scaled with the window height). Switch it
/// with <see cref="Behaviour.Enabled"/>. The rim is hidden by whatever stands in front of the object.
/// </summary>
public sealed class Outline : Behaviour, IRegistered
{
    public Color OutlineColor = new(1f, 0.85f, 0.2f);
    public float Width = 4f;

    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    protected override void OnEnable() => World.GetSystem<RenderList>().Outlines.Add(this);
    protected override void OnDisable() => World.GetSystem<RenderList>().Outlines.Remove(this);

    /// <summary>Width in pixels for a window of the given height.</summary>
    public float PixelWidth(int screenHeight) => MathF.Max(0f, Width) * Math.Max(1, screenHeight) / 1080f;

    /// <summary>
    /// Adds the renderers the outline draws around to <paramref name="results"/> (cleared first): enabled
    /// mesh renderers with a mesh on active objects at or below the outline's object, depth first.
    /// </summary>
    public void GetRenderers(List<MeshRenderer> results)
    {
        GameObject.GetComponentsInChildren(results);
        results.RemoveAll(NotDrawn);
    }

    static readonly Predicate<MeshRenderer> NotDrawn = r => !r.IsActiveAndEnabled || r.Mesh is null;
}
