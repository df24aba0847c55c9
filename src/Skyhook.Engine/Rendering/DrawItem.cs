using Skyhook.Engine.Core;
using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// One sub-mesh to draw this frame with its world matrix and resolved colours; the rest of its
/// surface (texture, smoothness, layers) is read from <see cref="Material"/> when there is one.
/// </summary>
public readonly record struct DrawItem(Mesh Mesh, int SubMesh, Matrix4x4 World, Color Tint, Color Emission, bool Unlit, bool CastShadows = true, Material? Material = null);
