namespace Dashline.Engine.Raylib;

/// <summary>How a batch is drawn; part of the batch key.</summary>
[Flags]
internal enum BatchFlags
{
    None = 0,

    /// <summary>Full colour, no lighting.</summary>
    Unlit = 1,

    /// <summary>No back-face culling.</summary>
    DoubleSided = 2,

    /// <summary>Drawn after the opaque scene, blended, without writing depth.</summary>
    Transparent = 4,

    /// <summary>A blob shadow: drawn in its own pass after the sky, before the transparent meshes.</summary>
    Shadow = 8,
}
