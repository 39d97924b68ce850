namespace Shardfall.Engine.Ui;

/// <summary>Star: a five-pointed star standing on two points, filling the shorter side of the rectangle.</summary>
public enum ImageShape : byte { Rect, Circle, Star }
