using Breachline.Engine;

namespace Breachline.Game.Weapons;

/// <summary>
/// Ends the camera's continuous shake on behalf of the weapon. The shake component lives with the
/// camera code; the weapon looks it up by its type name at run time and keeps the bound call until that
/// component is gone. Without one, the call does nothing.
/// </summary>
internal sealed class ShakeLink
{
    Component? target;
    Action? stop;

    public void StopShake(World world)
    {
        if (!target.Exists())
        {
            target = null;
            stop = null;
            var found = FindByTypeName(world, "ScreenShake");
            if (found is null) return;
            var method = found.GetType().GetMethod("StopShake", Type.EmptyTypes);
            if (method is null) return;
            target = found;
            stop = (Action)Delegate.CreateDelegate(typeof(Action), found, method);
        }
        stop?.Invoke();
    }

    static Component? FindByTypeName(World world, string typeName)
    {
        for (int i = 0; i < world.ObjectCount; i++)
        {
            var go = world.GetObjectAt(i);
            if (!go.ActiveInHierarchy) continue;
            for (int c = 0; c < go.ComponentCount; c++)
            {
                var comp = go.GetComponentAt(c);
                if (comp.GetType().Name == typeName && comp.Exists()) return comp;
            }
        }
        return null;
    }
}
