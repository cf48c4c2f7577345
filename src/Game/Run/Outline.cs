using Breachline.Engine;

namespace Breachline.Game.Run;

/// <summary>
/// An outline highlight: a glowing shell round an object (the renderers listed, usually a slightly larger
/// copy of its shape), drawn only while this component is enabled.
/// </summary>
public sealed class Outline : Behaviour
{
    public List<MeshRenderer?> shell = new();

    protected override void OnEnable() => Show(true);
    protected override void OnDisable() => Show(false);

    void Show(bool on)
    {
        for (int i = 0; i < shell.Count; i++)
            if (shell[i].Exists()) shell[i]!.Enabled = on;
    }
}
