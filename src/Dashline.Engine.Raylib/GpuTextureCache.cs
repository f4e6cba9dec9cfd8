using Dashline.Engine.Imaging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The uploaded copies of engine textures: uploaded when first drawn, updated in place when the texture's version
/// changes (re-created when its size changes). Each gets a small slot number the renderer uses in batch keys.
/// Released by <see cref="Dispose"/>, before the window closes.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance as IEqualityComparer<Texture>);
    private int _nextSlot = 1;

    /// <summary>The uploaded copy of <paramref name="texture"/> and its slot (1 and up), uploading as needed.</summary>
    public Texture2D Get(Texture texture, out int slot)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Slot = _nextSlot++ };
            e.Gpu = Upload(texture.Image);
            e.Version = texture.Version;
            e.Smooth = !texture.Smooth;
            _entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            var img = texture.Image;
            if (img.Width == e.Gpu.Width && img.Height == e.Gpu.Height)
            {
                fixed (byte* p = img.Pixels)
                {
                    Rl.UpdateTexture(e.Gpu, p);
                }
            }
            else
            {
                Rl.UnloadTexture(e.Gpu);
                e.Gpu = Upload(img);
                e.Smooth = !texture.Smooth;
            }

            e.Version = texture.Version;
        }

        if (e.Smooth != texture.Smooth)
        {
            e.Smooth = texture.Smooth;
            Rl.SetTextureFilter(e.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }

        slot = e.Slot;
        return e.Gpu;
    }

    public void Dispose()
    {
        foreach (var pair in _entries)
        {
            Rl.UnloadTexture(pair.Value.Gpu);
        }

        _entries.Clear();
    }

    private static Texture2D Upload(Imaging.Image image)
    {
        fixed (byte* p = image.Pixels)
        {
            var rlImage = new Raylib_cs.Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Rl.LoadTextureFromImage(rlImage);
        }
    }

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int Slot;
        public bool Smooth;
    }
}
