using System.Numerics;
using Dashline.Engine.Imaging;
using Raylib_cs;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The frame's instances of one mesh with one texture and one set of draw flags, as raylib-ready (transposed)
/// matrices whose bottom row carries each instance's tint. Arrays grow when needed and are reused every frame.
/// </summary>
internal sealed class InstanceBatch
{
    public InstanceBatch(Rendering.Mesh mesh, Texture? texture, BatchFlags flags)
    {
        Mesh = mesh;
        Texture = texture;
        Flags = flags;
    }

    public Rendering.Mesh Mesh { get; }

    public Texture? Texture { get; }

    public BatchFlags Flags { get; }

    /// <summary>The uploaded texture to draw with (raylib's white pixel when <see cref="Texture"/> is null).</summary>
    public Texture2D GpuTexture { get; set; }

    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds an instance drawn at <paramref name="world"/> (System.Numerics convention) in <paramref name="tint"/>.</summary>
    public void Add(in Matrix4x4 world, Rendering.Color tint)
    {
        if (Count == Transforms.Length)
        {
            var grown = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, grown, Count);
            Transforms = grown;
        }

        // raylib reads the matrix transposed; the transposed bottom row (M41..M44) is the affine column the
        // instanced shader reads the tint from and then resets.
        var t = Matrix4x4.Transpose(world);
        t.M41 = tint.R;
        t.M42 = tint.G;
        t.M43 = tint.B;
        t.M44 = tint.A;
        Transforms[Count++] = t;
    }
}
