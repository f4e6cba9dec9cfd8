/*
 * Serves head-wear meshes through For, which looks in a shared cache and calls Build only when a
 * kind and colour pair is asked for the first time. Build places scaled primitives around the
 * crown of the head with Transform, adds pointed parts through Cone, and turns the collected
 * geometry into one mesh. Callers asking for the same pair get the same Mesh instance, so a change
 * made to it shows on every character wearing it. Entries are never removed.
 */
using System.Numerics;
using Dashline.Engine.Rendering;

/// <summary>
/// The meshes of the characters' head wear, built from boxes, cylinders and cones in vertex colours (the accessory's
/// colour and a darker or lighter trim), in the head bone's frame: the head's centre is 0.27 above the bone, its
/// radius 0.31, and the face looks toward -Z. Each kind and colour is built once and shared.
/// </summary>
public static class AccessoryMeshes
{
    /// <summary>
    /// The exact colour is part of the key, so each new shade adds another lasting mesh.
    /// </summary>
    private static readonly Dictionary<(CharacterAccessory, Color), Mesh> s_meshes = new();
    private static readonly object s_gate = new();

    /// <summary>The mesh of <paramref name="kind"/> in <paramref name="color"/>; null for <see cref="CharacterAccessory.None"/>.</summary>
    public static Mesh? For(CharacterAccessory kind, Color color)
    {
        // Leaves before the lock, so None never gets a cache entry.
        if (kind == CharacterAccessory.None)
        {
            return null;
        }

        // Held through Build as well as the lookup, so two threads asking for the same new pair
        // cannot both build it.
        lock (s_gate)
        {
            if (!s_meshes.TryGetValue((kind, color), out var mesh))
            {
                mesh = Build(kind, color);
                s_meshes[(kind, color)] = mesh;
            }

            return mesh;
        }
    }

    private static Mesh Build(CharacterAccessory kind, Color color)
    {
        var b = new MeshBuilder(512, 1024);
        var dark = color.Scaled(0.7f);
        var light = color.Lerp(Color.White, 0.55f);
        // The crown, 0.58 above the bone; heights below are given relative to it.
        const float top = 0.27f + 0.31f;
        switch (kind)
        {
            case CharacterAccessory.Cap:
                b.AddCylinder(Transform(new Vector3(0.64f, 0.2f, 0.64f), new Vector3(0f, top - 0.1f, 0f)), color, color, 16);
                b.AddCylinder(Transform(new Vector3(0.5f, 0.1f, 0.5f), new Vector3(0f, top + 0.02f, 0f)), color, color, 16);
                b.AddBox(Transform(new Vector3(0.46f, 0.05f, 0.3f), new Vector3(0f, top - 0.17f, -0.36f)), dark, dark);
                break;
            case CharacterAccessory.TopHat:
                b.AddCylinder(Transform(new Vector3(0.78f, 0.05f, 0.78f), new Vector3(0f, top - 0.06f, 0f)), color, color, 18);
                b.AddCylinder(Transform(new Vector3(0.46f, 0.5f, 0.46f), new Vector3(0f, top + 0.2f, 0f)), color, color, 18);
                // Slightly wider than the 0.46 crown, so the band stands outside its wall instead
                // of coinciding with it.
                b.AddCylinder(Transform(new Vector3(0.475f, 0.09f, 0.475f), new Vector3(0f, top + 0.0f, 0f)), light, light, 18);
                break;
            case CharacterAccessory.Beanie:
                b.AddCylinder(Transform(new Vector3(0.68f, 0.28f, 0.68f), new Vector3(0f, top - 0.1f, 0f)), color, color, 16);
                b.AddCylinder(Transform(new Vector3(0.7f, 0.1f, 0.7f), new Vector3(0f, top - 0.2f, 0f)), dark, dark, 16);
                b.AddMesh(Mesh.Sphere(0.1f, 8, 6), Matrix4x4.CreateTranslation(0f, top + 0.1f, 0f), light);
                break;
            case CharacterAccessory.Wizard:
                b.AddCylinder(Transform(new Vector3(0.95f, 0.04f, 0.95f), new Vector3(0f, top - 0.1f, 0f)), color, color, 20);
                Cone(b, new Vector3(0f, top - 0.1f, 0f), 0.3f, 0.75f, color, 14);
                b.AddCylinder(Transform(new Vector3(0.58f, 0.07f, 0.58f), new Vector3(0f, top - 0.05f, 0f)), light, light, 16);
                break;
            case CharacterAccessory.Spiky:
                for (int i = 0; i < 7; i++)
                {
                    // Fans the spikes from -1.26 to 1.26 radians, with i = 3 in the middle at
                    // angle 0. Odd ones are 0.31 tall, even ones 0.26.
                    float a = (i - 3) * 0.42f;
                    var at = new Vector3(MathF.Sin(a) * 0.18f, top - 0.1f, (MathF.Cos(a) * 0.12f) - 0.02f);
                    Cone(b, at, 0.09f, 0.26f + (0.05f * (i % 2)), color, 6, lean: new Vector3(MathF.Sin(a) * 0.12f, 0f, 0.05f));
                }

                b.AddCylinder(Transform(new Vector3(0.66f, 0.16f, 0.66f), new Vector3(0f, top - 0.12f, 0.02f)), color, color, 16);
                break;
            case CharacterAccessory.Ponytail:
                b.AddCylinder(Transform(new Vector3(0.67f, 0.16f, 0.67f), new Vector3(0f, top - 0.1f, 0.03f)), color, color, 16);
                b.AddMesh(Mesh.Sphere(0.1f, 8, 6), Matrix4x4.CreateTranslation(0f, top - 0.12f, 0.33f), light);
                // Tilted about its own origin first, then moved; the other order would swing it
                // around the head bone.
                b.AddMesh(Mesh.Capsule(0.11f, 0.5f, 8, 2), Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0f, top - 0.38f, 0.42f), color);
                break;
        }

        // The name leaves out the colour, so it does not identify a mesh uniquely.
        return b.ToMesh("accessory-" + kind.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// Scale must come first: reversed, the cap's 0.48 height would be multiplied by 0.2 and drop
    /// to 0.096.
    /// </summary>
    private static Matrix4x4 Transform(Vector3 scale, Vector3 position) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

    // A cone standing on its base at <paramref name="baseCentre"/>, its tip <paramref name="height"/> above (moved
    // by <paramref name="lean"/>).
    private static void Cone(MeshBuilder b, Vector3 baseCentre, float radius, float height, Color color, int segments, Vector3 lean = default)
    {
        // Lean shifts only the tip, so the base ring stays level.
        var tip = baseCentre + new Vector3(0f, height, 0f) + lean;
        // Builds the sides only, leaving the base open. The last side ends at a full turn, which
        // closes the ring.
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            var p0 = baseCentre + new Vector3(MathF.Sin(a0) * radius, 0f, MathF.Cos(a0) * radius);
            var p1 = baseCentre + new Vector3(MathF.Sin(a1) * radius, 0f, MathF.Cos(a1) * radius);
            // Points outward because p0 to p1 runs counter-clockwise seen from outside; swapping
            // them would turn the side inward. Each side has its own three vertices with this one
            // normal, which gives flat facets.
            var n = Vector3.Normalize(Vector3.Cross(p0 - tip, p1 - tip));
            int v0 = b.AddVertex(p0, n, Vector2.Zero, color);
            int v1 = b.AddVertex(p1, n, Vector2.Zero, color);
            int v2 = b.AddVertex(tip, n, Vector2.Zero, color);
            b.AddTriangle(v0, v1, v2);
        }
    }
}
