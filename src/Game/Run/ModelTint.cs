using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// The tint of one model for hit flashes: the model's renderers (effect markers left out), each one's own
/// colour override as it was before any flash, and the flashes still running. A flash paints every
/// renderer at once; each flash that ends paints every renderer back to its own colour, so overlapping
/// flashes end with whichever restores last. No allocation per flash.
/// </summary>
public sealed class ModelTint
{
    public const int MaxFlashes = 16;

    readonly List<MeshRenderer> renderers = new();
    readonly List<Color?> own = new();
    readonly float[] left = new float[MaxFlashes];
    int running;

    public int RendererCount => renderers.Count;
    public int Running => running;

    /// <summary>Collects the renderers under <paramref name="model"/>, leaving out any under <paramref name="skip"/>.</summary>
    public void Collect(GameObject model, Transform? skip)
    {
        renderers.Clear();
        own.Clear();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        if (skip is not null)
            for (int i = renderers.Count - 1; i >= 0; i--)
                for (var p = renderers[i].Transform; p is not null; p = p.Parent)
                    if (p == skip) { renderers.RemoveAt(i); break; }
        for (int i = 0; i < renderers.Count; i++) own.Add(renderers[i].ColorOverride);
    }

    /// <summary>The renderer's own colour (what a flash restores).</summary>
    public Color OwnColor(int index) => own[index] ?? renderers[index].Material?.Color ?? Color.White;

    public MeshRenderer Renderer(int index) => renderers[index];

    /// <summary>Paints the model and starts a flash of <paramref name="seconds"/>.</summary>
    public void Flash(Color color, float seconds)
    {
        Paint(color);
        int slot = running < MaxFlashes ? running++ : Shortest();
        left[slot] = seconds;
    }

    /// <summary>Paints every renderer in one colour (the flash colours are applied per renderer as overrides).</summary>
    public void Paint(Color color)
    {
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Exists()) renderers[i].ColorOverride = color;
    }

    /// <summary>Every renderer back to its own colour.</summary>
    public void Restore()
    {
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Exists()) renderers[i].ColorOverride = own[i];
    }

    /// <summary>Counts the flashes down; each one that ends restores the own colours.</summary>
    public void Tick(float dt)
    {
        for (int i = running - 1; i >= 0; i--)
        {
            left[i] -= dt;
            if (left[i] > 0f) continue;
            left[i] = left[--running];
            Restore();
        }
    }

    /// <summary>Ends every flash at once, restoring the own colours (a model switched off or reused).</summary>
    public void Clear()
    {
        if (running > 0) Restore();
        running = 0;
    }

    int Shortest()
    {
        int best = 0;
        for (int i = 1; i < MaxFlashes; i++) if (left[i] < left[best]) best = i;
        return best;
    }
}
