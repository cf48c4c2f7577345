using System.Numerics;
using Breachline.Engine;

namespace Breachline.Game.Content;

/// <summary>
/// Textures and materials the levels load by path: the "arrowPath" texture (a yellow-white chevron on a
/// clear ground, pointing along +u, one per tile) and the "arrowPath" material (unlit, blended, that
/// texture, the path yellow) that the path arrow to the player draws its line with.
/// </summary>
public static class RenderContent
{
    public const string ArrowPath = "arrowPath";
    /// <summary>The path arrows' yellow.</summary>
    public static readonly Color ArrowColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public static void Register(World world)
    {
        world.Resources.Register<Texture>(ArrowPath, ArrowTexture);
        world.Resources.Register(ArrowPath, () => new Material(Shader.SpritesDefault)
        {
            Name = ArrowPath,
            Color = ArrowColor,
            MainTexture = world.Resources.Load<Texture>(ArrowPath),
        });
    }

    /// <summary>A 64×64 tile with one chevron pointing right (+u), leaving clear margins so the chevrons tile apart.</summary>
    public static Texture ArrowTexture()
    {
        var t = new Texture(ArrowPath, 64, 64) { Wrap = TextureWrap.Repeat };
        t.Fill(Color.Clear);
        // A thick ">" from two slanted bars meeting at the tip, white so the material colour tints it.
        Vector2[] chevron =
        [
            new(14, 10), new(30, 10), new(50, 32), new(30, 54), new(14, 54), new(34, 32),
        ];
        t.FillPolygon(chevron, new Color(1f, 1f, 1f, 0.95f));
        return t;
    }
}
