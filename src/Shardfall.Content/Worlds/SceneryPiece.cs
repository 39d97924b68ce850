using System.Numerics;
using Shardfall.Engine.Rendering;

namespace Shardfall.Content.Worlds;

/// <summary>
/// One merged scenery mesh, the colour it is drawn in, and whether it is small stuff (trees, rocks, buildings)
/// that the fog hides entirely past its end, or land (ground, water, hills, mountains) that shapes the horizon.
/// </summary>
public sealed record SceneryPiece(Vector4 Color, Mesh Mesh, bool Small);
