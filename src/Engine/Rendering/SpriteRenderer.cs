using System.Numerics;

namespace Breachline.Engine;

/// <summary>
/// A picture standing in the world (cutscene stills, signs, markers), depth-tested against the scene: walls
/// and figures in front of it hide it. It lies in the plane of its object's right and up axes and reads
/// correctly for a camera looking along its forward axis (like a world-space canvas), or, with
/// <see cref="Billboard"/>, always faces the camera. <see cref="Size"/> metres (times the object's scale),
/// placed by <see cref="Pivot"/> (fractions, 0.5 = centre). Drawn blended after the opaque meshes,
/// without writing depth.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IRegistered
{
    /// <summary>The picture (any texture; a UI sprite works too). Without one a plain rectangle of the colour is drawn.</summary>
    public Texture? Sprite;
    public Color Color = Color.White;
    public Vector2 Size = Vector2.One;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public bool Billboard;
    public bool FlipX;
    public bool FlipY;

    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    protected override void OnEnable() => World.GetSystem<RenderList>().Sprites.Add(this);
    protected override void OnDisable() => World.GetSystem<RenderList>().Sprites.Remove(this);

    /// <summary>
    /// The corners in world space: top-left, bottom-left, bottom-right, top-right as the picture is read,
    /// for a camera with the given right and up axes (used only by billboards).
    /// </summary>
    public void GetCorners(Vector3 cameraRight, Vector3 cameraUp, out Vector3 topLeft, out Vector3 bottomLeft, out Vector3 bottomRight, out Vector3 topRight)
    {
        var scale = Transform.LossyScale;
        var size = new Vector2(Size.X * scale.X, Size.Y * scale.Y);
        var right = Billboard ? cameraRight : Transform.Right;
        var up = Billboard ? cameraUp : Transform.Up;
        var origin = Transform.Position;
        var r0 = right * (-Pivot.X * size.X); var r1 = right * ((1f - Pivot.X) * size.X);
        var u0 = up * (-Pivot.Y * size.Y); var u1 = up * ((1f - Pivot.Y) * size.Y);
        topLeft = origin + r0 + u1;
        bottomLeft = origin + r0 + u0;
        bottomRight = origin + r1 + u0;
        topRight = origin + r1 + u1;
    }
}
