namespace Shardfall.Engine.Animation;

public enum KeyEase : byte { Linear, EaseInOut, Step }
