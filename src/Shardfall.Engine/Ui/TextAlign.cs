namespace Shardfall.Engine.Ui;

public enum TextAlign : byte { Left, Center, Right }
