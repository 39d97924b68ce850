using System.Numerics;

namespace Shardfall.Game.Flow;

/// <summary>Framing of one named view: where it sits from its subject and how it moves.</summary>
public sealed record CameraViewSettings(Vector3 Offset, Vector3 LookAhead, float FieldOfView, float PositionDamping, float RotationDamping);
