using Polo.Engine.Rendering;

namespace Polo.Engine.Replay;

/// <summary>What one drawn mesh looks like: the name of its object, the mesh, its material slots and whether it casts a shadow.</summary>
public sealed record DrawnLook(string Name, Mesh Mesh, IReadOnlyList<Material> Materials, bool CastShadows);
