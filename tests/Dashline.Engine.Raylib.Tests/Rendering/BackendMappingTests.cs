/*
 * Compares converted keys, instance matrices and camera poses with expected values, to pin down
 * how the engine's conventions meet raylib's. Each test builds its own input in memory and shares
 * no state with the others. The matrix tests rely on System.Numerics using row vectors: a product
 * applies its factors from left to right and keeps the translation in the fourth row.
 */
using System.Numerics;
using Dashline.Engine.Input;
using Raylib_cs;

namespace Dashline.Engine.Raylib.Tests.Rendering;

public class BackendMappingTests
{
    [Fact]
    public void KeyMap_GivesEveryEngineKeyARaylibKey()
    {
        var map = KeyMap.Build();

        // The map is indexed by the key's number, so its length must equal Key.Count for the casts
        // below to stay in range.
        Assert.Equal((int)Key.Count, map.Length);
        for (int i = 0; i < map.Length; i++)
        {
            Assert.True(map[i].Primary != KeyboardKey.Null, $"{(Key)i} has no raylib key");
        }

        Assert.Equal(KeyboardKey.KpEnter, map[(int)Key.Enter].Alternative);
        Assert.Equal(KeyboardKey.F11, map[(int)Key.F11].Primary);
        Assert.Equal(KeyboardKey.Escape, map[(int)Key.Escape].Primary);
    }

    [Fact]
    public void InstanceBatch_StoresMatricesTransposedForRaylib_WithTheTintInTheFreeRow()
    {
        var batch = new InstanceBatch(Dashline.Engine.Rendering.Mesh.Quad(), null, BatchFlags.None);
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(3f, 4f, 5f);
        var tint = new Dashline.Engine.Rendering.Color(0.1f, 0.2f, 0.3f, 0.4f);
        for (int i = 0; i < 40; i++)
        {
            batch.Add(world, tint);
        }

        Assert.Equal(40, batch.Count);
        var t = batch.Transforms[39];

        // raylib reads the translation from the last column once transposed.
        Assert.Equal(new Vector3(3f, 4f, 5f), new Vector3(t.M14, t.M24, t.M34));
        // The fourth column of an affine matrix is 0, 0, 0, 1 and becomes the fourth row when
        // transposed, so the tint can take that row without losing any of the transform.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Vector4(t.M41, t.M42, t.M43, t.M44));
        Assert.Equal(world.M12, t.M21, 6);
        // World M31 is 2·sin 0.5, about 0.959, and M13 is its negative, so a matrix left
        // untransposed fails here by its sign.
        Assert.Equal(world.M31, t.M13, 6);

        batch.Clear();
        Assert.Equal(0, batch.Count);
        Assert.True(batch.Transforms.Length >= 40, "the grown array is kept for the next frame");
    }

    [Fact]
    public void CameraView_FromAWorldMatrix_LooksAlongMinusZ_WithItsUp()
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var view = CameraView.FromMatrix(world, 60f, 0.3f, 200f);

        Assert.Equal(new Vector3(1f, 2f, 3f), view.Position);
        // A quarter turn about Y takes −Z to −X and +X to −Z, hence the forward and right vectors
        // expected here.
        AssertClose(-Vector3.UnitX, view.Forward);
        AssertClose(Vector3.UnitY, view.Up);
        AssertClose(-Vector3.UnitZ, view.Right);
        AssertClose(view.Forward, Vector3.Transform(-Vector3.UnitZ, view.Rotation));
        Assert.Equal(0.3f, view.Near);
        Assert.Equal(200f, view.Far);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
