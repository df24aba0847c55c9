using Skyhook.Engine.Core;
using System.Numerics;

namespace Skyhook.Engine.Rendering;

/// <summary>One mesh to draw this frame with its world matrix and resolved colours.</summary>
public readonly record struct DrawItem(Mesh Mesh, Matrix4x4 World, Color Tint, Color Emission, bool Unlit);
