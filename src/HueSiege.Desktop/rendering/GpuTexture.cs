using HueSiege.Platform.Rendering;
using Raylib_cs;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// A texture on the GPU, premultiplied on upload so that filtering never bleeds the color of
/// transparent pixels into edges, with mipmaps for art drawn smaller than it was rasterized.
/// </summary>
internal sealed class GpuTexture : GpuResource
{
    private GpuTexture(RaylibRenderBackend backend, Texture? source)
        : base(backend)
    {
        Source = source;
    }

    /// <summary>The game's texture, or null for the backend's own white texel.</summary>
    public Texture? Source { get; }

    public uint Id { get; private set; }

    /// <summary>The <see cref="Texture.Version"/> last uploaded.</summary>
    public int Version { get; private set; }

    public static GpuTexture Upload(RaylibRenderBackend backend, Texture texture, ref byte[] scratch)
    {
        var gpu = new GpuTexture(backend, texture);
        gpu.Load(texture.Width, texture.Height, Premultiply(texture.Pixels, ref scratch));
        gpu.Version = texture.Version;
        return gpu;
    }

    /// <summary>A one-pixel white texture: what solid quads sample.</summary>
    public static GpuTexture White(RaylibRenderBackend backend)
    {
        var gpu = new GpuTexture(backend, null);
        gpu.Load(1, 1, new byte[] { 255, 255, 255, 255 });
        return gpu;
    }

    /// <summary>Uploads the pixels again after the game changed them.</summary>
    public unsafe void Refresh(ref byte[] scratch)
    {
        Texture t = Source!;
        byte[] px = Premultiply(t.Pixels, ref scratch);
        fixed (byte* p = px)
        {
            Rlgl.UpdateTexture(Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
        }

        GenerateMipmaps(t.Width, t.Height);
        Version = t.Version;
    }

    /// <summary>Uploads the source's pixels again after <see cref="Unload"/>.</summary>
    public void Reload(ref byte[] scratch)
    {
        Texture t = Source!;
        Load(t.Width, t.Height, Premultiply(t.Pixels, ref scratch));
        Version = t.Version;
    }

    /// <summary>Frees the GL texture and stays the source's handle, so that <see cref="Reload"/> can fill it again.</summary>
    public void Unload()
    {
        if (Id != 0)
        {
            Rlgl.UnloadTexture(Id);
            Id = 0;
        }
    }

    public override void Release()
    {
        Unload();
        if (Source != null && ReferenceEquals(Source.BackendHandle, this))
        {
            Source.BackendHandle = null;
        }
    }

    private unsafe void Load(int width, int height, byte[] pixels)
    {
        fixed (byte* p = pixels)
        {
            Id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        if (Id == 0)
        {
            throw new InvalidOperationException($"texture '{Source?.Name ?? "white"}' ({width}x{height}) could not be uploaded");
        }

        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        GenerateMipmaps(width, height);
    }

    private unsafe void GenerateMipmaps(int width, int height)
    {
        if (width <= 1 && height <= 1)
        {
            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            return;
        }

        int mipmaps = 1;
        Rlgl.GenTextureMipmaps(Id, width, height, PixelFormat.UncompressedR8G8B8A8, &mipmaps);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MIN_FILTER, mipmaps > 1 ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR);
    }

    private static byte[] Premultiply(byte[] pixels, ref byte[] scratch)
    {
        if (scratch.Length < pixels.Length)
        {
            scratch = new byte[pixels.Length];
        }

        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            scratch[i] = (byte)((pixels[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
            scratch[i + 3] = (byte)a;
        }

        return scratch;
    }
}
