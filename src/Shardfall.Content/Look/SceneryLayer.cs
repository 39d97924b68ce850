using System.Numerics;

namespace Shardfall.Content.Look;

/// <summary>One settled scenery layer (see <see cref="SceneryLayerRecord"/>).</summary>
public sealed record SceneryLayer(SceneryKind Kind, IReadOnlyList<Vector4> Colors, IReadOnlyList<Vector4> Accents, float Density,
    float SizeMin, float SizeMax, float Level);
