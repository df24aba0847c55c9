namespace Skyhook.Engine.Rendering;

/// <summary>Where a material's texture coordinates come from.</summary>
public enum TextureMapping
{
    /// <summary>The mesh's own uvs, times the material's texture scale.</summary>
    MeshUv,

    /// <summary>
    /// Projected onto each face from the mesh axis it faces most (box mapping, in the mesh's own
    /// metres, times the texture scale): for boxes, ramps and blocks built without uvs.
    /// </summary>
    Box,

    /// <summary>Projected from above in world metres (x, z), times the texture scale: for ground.</summary>
    WorldTop,
}
