using System.Numerics;
using Breachline.Engine;
using Breachline.Game.Run;

namespace Breachline.Game.Content;

/// <summary>
/// The floor marking under an enemy spawner: a cool blue gate mark painted on the floor (a dashed ring, a
/// faint inner ring and a chevron pointing the way the spawned enemy faces), read as "enemies come in
/// here" and never as blood or a hazard zone. A decal: it paints the floor only (not the characters
/// standing on it) and costs nothing per frame while it lies still.
/// </summary>
public static class SpawnPads
{
    public const string Name = "Pad";
    public const float Diameter = 1.6f;
    public static readonly Color Tint = new(0.55f, 0.8f, 1f, 0.75f);

    /// <summary>Lays the mark under <paramref name="spawner"/> (its child "Pad", the chevron along the spawner's forward).</summary>
    public static GameObject Add(Transform spawner)
    {
        GameObject pad;
        if (spawner.GameObject.IsTemplate)
        {
            pad = new GameObject(Name);
            pad.Transform.SetParent(spawner, false);
        }
        else pad = spawner.GameObject.World.CreateObject(Name, default, spawner);
        pad.Transform.LocalPosition = Vector3.Zero;
        pad.Transform.LocalRotation = Decal.FacingUp();
        var d = pad.AddComponent<Decal>();
        d.Size = new Vector3(Diameter, Diameter, 0.3f);
        d.Material = PadMaterial.Value;
        d.LayerMask = new LayerMask(~((1 << GameLayers.Player) | (1 << GameLayers.Enemy) | (1 << GameLayers.ShotBox)));
        return pad;
    }

    static readonly Lazy<Material> PadMaterial = new(() => new Material("spawnpad", Tint) { MainTexture = Picture() });

    /// <summary>White marks on clear (the material tints them): the top of the picture is the way out.</summary>
    static Texture Picture()
    {
        const int S = 128;
        var t = Texture.Create("spawnpad", S, S, (x, y) =>
        {
            float u = (x + 0.5f) / S * 2f - 1f, v = 1f - (y + 0.5f) / S * 2f; // v up the picture
            float r = MathF.Sqrt(u * u + v * v);
            float a = MathF.Atan2(v, u);
            // The outer ring in twelve dashes.
            bool dash = ((int)MathF.Floor((a + MathF.PI) / (2f * MathF.PI) * 12f + 0.25f) & 1) == 0;
            float alpha = r is > 0.82f and < 0.95f && dash ? 1f : 0f;
            // A faint full inner ring and a fainter fill.
            if (r is > 0.6f and < 0.66f) alpha = MathF.Max(alpha, 0.55f);
            if (r < 0.6f) alpha = MathF.Max(alpha, 0.12f);
            // The chevron: two strokes meeting at the top, inside the inner ring.
            float cu = MathF.Abs(u), cv = v - 0.05f;
            float along = cv + cu * 0.9f; // 0.4 at the stroke's line
            if (cu < 0.36f && MathF.Abs(along - 0.36f) < 0.08f && cv > -0.3f) alpha = MathF.Max(alpha, 0.9f);
            return new Color(1f, 1f, 1f, alpha);
        });
        t.Wrap = TextureWrap.Clamp;
        return t;
    }
}
