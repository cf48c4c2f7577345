using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Breachline.Engine.Raylib;

/// <summary>
/// The device copies of our textures (UI sprites and world textures alike): uploaded on first use and
/// again whenever <see cref="Texture.Version"/> changes, with the texture's wrap and filter; tiling
/// world textures get mipmaps so a floor seen at a low angle does not shimmer. The conversion buffer is
/// reused, so re-uploading a texture painted every frame allocates nothing once it is large enough.
/// </summary>
internal static unsafe class RaylibTextures
{
    sealed class Uploaded
    {
        public Texture2D Texture;
        public int Version = -1;
    }

    static readonly List<Engine.Texture> uploaded = new();
    static byte[] buffer = new byte[4096];

    /// <summary>The device texture of <paramref name="texture"/>, or the 1×1 white default texture for null.</summary>
    public static Texture2D Get(Engine.Texture? texture)
    {
        if (texture is null) return Default;
        if (texture.BackendData is not Uploaded up)
        {
            up = new Uploaded();
            texture.BackendData = up;
            uploaded.Add(texture);
        }
        if (up.Version != texture.Version)
        {
            if (up.Texture.Id != 0) UnloadTexture(up.Texture);
            up.Texture = Upload(texture);
            up.Version = texture.Version;
        }
        return up.Texture;
    }

    public static uint Id(Engine.Texture? texture) => Get(texture).Id;

    public static Texture2D Default => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    static Texture2D Upload(Engine.Texture t)
    {
        int n = t.Width * t.Height * 4;
        if (buffer.Length < n) buffer = new byte[Math.Max(n, buffer.Length * 2)];
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i++)
        {
            var p = px[i];
            buffer[i * 4] = B(p.R);
            buffer[i * 4 + 1] = B(p.G);
            buffer[i * 4 + 2] = B(p.B);
            buffer[i * 4 + 3] = B(p.A);
        }
        fixed (byte* data = buffer)
        {
            var image = new Raylib_cs.Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(image);
            bool tiles = t.Wrap == TextureWrap.Repeat;
            if (tiles && t.Filter == TextureFilter.Bilinear) GenTextureMipmaps(ref tex);
            SetTextureFilter(tex, t.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point
                : tex.Mipmaps > 1 ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
            SetTextureWrap(tex, tiles ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
            return tex;
        }
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Frees every device texture (before the window closes).</summary>
    public static void UnloadAll()
    {
        foreach (var t in uploaded)
            if (t.BackendData is Uploaded up)
            {
                if (up.Texture.Id != 0) UnloadTexture(up.Texture);
                t.BackendData = null;
            }
        uploaded.Clear();
    }
}
