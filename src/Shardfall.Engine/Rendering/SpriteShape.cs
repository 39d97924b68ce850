namespace Shardfall.Engine.Rendering;

public enum SpriteShape { Square, Circle, Ring }
