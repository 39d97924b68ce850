using System.Numerics;

namespace Shardfall.Engine.Animation;

/// <summary>A value at a time; <see cref="Ease"/> shapes the way from this key to the next.</summary>
public readonly record struct AnimKey(float Time, Vector3 Value, KeyEase Ease = KeyEase.Linear);
